namespace Kestrel.Platform.Desktop.Media;

/// <summary>
/// Frame buffers kept from one recording to the next. A recorded frame is several megabytes; made
/// new for each recording, a video leaves tens of megabytes of large arrays behind that only a
/// full collection takes back, so memory steps up with every video. The pool keeps the buffers of
/// one frame size (a recording of another size replaces them), at most <see cref="Capacity"/>,
/// and lets them all go once no recording has used them for <see cref="IdleLimit"/>.
/// </summary>
public sealed class FrameBufferPool : IDisposable
{
    /// <summary>
    /// The pool every recording shares unless given its own. It keeps what a recording uses when
    /// the encoder keeps up; the extra buffers a slow encoder makes the queue hold are let go.
    /// </summary>
    public static FrameBufferPool Shared { get; } = new(KeptByShared, TimeSpan.FromSeconds(60));

    /// <summary>The buffers <see cref="Shared"/> keeps between recordings.</summary>
    public const int KeptByShared = 4;

    private readonly Stack<byte[]> _free = new();
    private readonly Func<long> _nowMilliseconds;
    private readonly Timer? _trimmer;
    private int _size;
    private long _lastUse;

    /// <param name="capacity">The most buffers kept when returned.</param>
    /// <param name="idleLimit">How long kept buffers may go unused before they are let go.</param>
    /// <param name="nowMilliseconds">The clock idleness is measured by; by default a monotonic one, which also starts a timer that trims.</param>
    public FrameBufferPool(int capacity, TimeSpan idleLimit, Func<long>? nowMilliseconds = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 0);
        Capacity = capacity;
        IdleLimit = idleLimit;
        _nowMilliseconds = nowMilliseconds ?? (() => Environment.TickCount64);
        if (nowMilliseconds is null)
        {
            var period = TimeSpan.FromMilliseconds(Math.Max(1000, idleLimit.TotalMilliseconds / 4));
            _trimmer = new Timer(_ => TrimIdle(), null, period, period);
        }
    }

    public int Capacity { get; }

    public TimeSpan IdleLimit { get; }

    /// <summary>Buffers waiting to be reused.</summary>
    public int FreeCount
    {
        get { lock (_free) return _free.Count; }
    }

    /// <summary>
    /// A buffer of exactly <paramref name="bytes"/> bytes, a kept one when there is one (its
    /// contents are undefined); <paramref name="made"/> tells when it had to be made.
    /// </summary>
    public byte[] Rent(int bytes, out bool made)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bytes, 1);
        lock (_free)
        {
            _lastUse = _nowMilliseconds();
            if (bytes != _size)
            {
                // Another frame size: the kept ones will not serve it.
                _free.Clear();
                _size = bytes;
            }
            made = !_free.TryPop(out var kept);
            if (!made) return kept!;
        }
        return GC.AllocateUninitializedArray<byte>(bytes);
    }

    /// <summary>Gives a buffer back for the next frame; one of another size than the last rented, or beyond the capacity, is dropped.</summary>
    public void Return(byte[] buffer)
    {
        lock (_free)
        {
            _lastUse = _nowMilliseconds();
            if (buffer.Length == _size && _free.Count < Capacity) _free.Push(buffer);
        }
    }

    /// <summary>Lets every kept buffer go when the pool has gone unused for <see cref="IdleLimit"/>; returns how many went.</summary>
    public int TrimIdle()
    {
        lock (_free)
        {
            if (_free.Count == 0 || _nowMilliseconds() - _lastUse < IdleLimit.TotalMilliseconds) return 0;
            int dropped = _free.Count;
            _free.Clear();
            return dropped;
        }
    }

    public void Dispose() => _trimmer?.Dispose();
}
