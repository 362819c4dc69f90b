using System.Runtime.InteropServices;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// Reading render targets back to memory with OpenGL calls Raylib does not wrap: straight into
/// the caller's pixels (no intermediate copy or allocation), or asynchronously through pixel
/// buffer objects fenced in the GL stream, so the main thread does not wait for the drawing and
/// the copy; each request's buffer is mapped once its fence has passed, a frame or two later.
/// Buffers are pooled by size, so a recording allocates nothing per frame.
/// </summary>
internal sealed unsafe class GlReadback : IDisposable
{
    private const uint GL_PIXEL_PACK_BUFFER = 0x88EB;
    private const uint GL_STREAM_READ = 0x88E1;
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8;
    private const uint GL_READ_FRAMEBUFFER_BINDING = 0x8CAA;
    private const uint GL_PACK_ROW_LENGTH = 0x0D02;
    private const uint GL_PACK_ALIGNMENT = 0x0D05;
    private const uint GL_RGBA = 0x1908;
    private const uint GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_MAP_READ_BIT = 0x0001;
    private const uint GL_SYNC_GPU_COMMANDS_COMPLETE = 0x9117;
    private const uint GL_SYNC_FLUSH_COMMANDS_BIT = 0x1;
    private const uint GL_ALREADY_SIGNALED = 0x911A;
    private const uint GL_CONDITION_SATISFIED = 0x911C;
    // Requests older than this many frames are waited for, so a recording's latency stays bounded.
    private const int MaxAgeFrames = 2;
    private const int MaxPending = 3;

    private readonly delegate* unmanaged<int, uint*, void> _genBuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteBuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindBuffer;
    private readonly delegate* unmanaged<uint, nint, void*, uint, void> _bufferData;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private readonly delegate* unmanaged<uint, nint, nint, uint, void*> _mapBufferRange;
    private readonly delegate* unmanaged<uint, byte> _unmapBuffer;
    private readonly delegate* unmanaged<uint, uint, nint> _fenceSync;
    private readonly delegate* unmanaged<nint, uint, ulong, uint> _clientWaitSync;
    private readonly delegate* unmanaged<nint, void> _deleteSync;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<uint, int, void> _pixelStorei;
    private const uint GL_RENDERER = 0x1F01;

    private readonly Queue<Pending> _pending = new();
    private readonly Dictionary<long, Stack<uint>> _free = new();
    private long _frame;

    private GlReadback(Func<string, nint> load)
    {
        _genBuffers = (delegate* unmanaged<int, uint*, void>)Need(load, "glGenBuffers");
        _deleteBuffers = (delegate* unmanaged<int, uint*, void>)Need(load, "glDeleteBuffers");
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)Need(load, "glBindBuffer");
        _bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Need(load, "glBufferData");
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Need(load, "glReadPixels");
        _mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Need(load, "glMapBufferRange");
        _unmapBuffer = (delegate* unmanaged<uint, byte>)Need(load, "glUnmapBuffer");
        _fenceSync = (delegate* unmanaged<uint, uint, nint>)Need(load, "glFenceSync");
        _clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Need(load, "glClientWaitSync");
        _deleteSync = (delegate* unmanaged<nint, void>)Need(load, "glDeleteSync");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Need(load, "glBindFramebuffer");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Need(load, "glGetIntegerv");
        _pixelStorei = (delegate* unmanaged<uint, int, void>)Need(load, "glPixelStorei");
        var getString = (delegate* unmanaged<uint, byte*>)load("glGetString");
        string renderer = getString is null ? "" : Marshal.PtrToStringUTF8((nint)getString(GL_RENDERER)) ?? "";
        IsSoftware = IsSoftwareRenderer(renderer);
    }

    /// <summary>
    /// True when the GL draws on the processor: a read into a pixel buffer is then a copy on the
    /// calling thread, waiting for the drawing, like a plain read, so a reader with memory of its
    /// own is better served by a plain read straight into it, once the drawing is done.
    /// </summary>
    public bool IsSoftware { get; }

    /// <summary>Whether a GL_RENDERER string names one of Mesa's processor renderers.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>The read-back for the current GL context, or null where the GL library cannot be reached (Raylib's path is used then).</summary>
    public static GlReadback? TryCreate()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out nint gl)) return null;
            if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint getProc)) return null;
            var get = (delegate* unmanaged<byte*, nint>)getProc;
            return new GlReadback(name =>
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return get(p);
            });
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static nint Need(Func<string, nint> load, string name)
    {
        nint f = load(name);
        return f != 0 ? f : throw new InvalidOperationException($"OpenGL function {name} is missing");
    }

    public int PendingCount => _pending.Count;

    /// <summary>Main-thread time spent so far queuing reads, waiting for them and handing the pixels on (diagnostics).</summary>
    public ReadbackTimes Times;

    /// <summary>Reads a block of the framebuffer into the destination's pixels at (destX, destY), rows of destStride pixels.</summary>
    public void ReadInto(uint framebuffer, PixelRect rect, Span<Color32> destination, int destStride)
    {
        int previous = 0;
        _getIntegerv(GL_READ_FRAMEBUFFER_BINDING, &previous);
        _bindFramebuffer(GL_READ_FRAMEBUFFER, framebuffer);
        _pixelStorei(GL_PACK_ALIGNMENT, 4);
        _pixelStorei(GL_PACK_ROW_LENGTH, destStride);
        fixed (Color32* p = destination)
            _readPixels(rect.X, rect.Y, rect.Width, rect.Height, GL_RGBA, GL_UNSIGNED_BYTE, p);
        _pixelStorei(GL_PACK_ROW_LENGTH, 0);
        _bindFramebuffer(GL_READ_FRAMEBUFFER, (uint)previous);
    }

    /// <summary>Queues a read of the whole framebuffer into a pooled pixel buffer behind a fence.</summary>
    public void Request(uint framebuffer, int width, int height, ReadbackCallback onReady)
    {
        while (_pending.Count >= MaxPending) Deliver(_pending.Dequeue(), wait: true);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = (long)width * height * 4;
        uint buffer = Rent(bytes);
        int previous = 0;
        _getIntegerv(GL_READ_FRAMEBUFFER_BINDING, &previous);
        _bindFramebuffer(GL_READ_FRAMEBUFFER, framebuffer);
        _bindBuffer(GL_PIXEL_PACK_BUFFER, buffer);
        _pixelStorei(GL_PACK_ALIGNMENT, 4);
        _readPixels(0, 0, width, height, GL_RGBA, GL_UNSIGNED_BYTE, null);
        _bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
        _bindFramebuffer(GL_READ_FRAMEBUFFER, (uint)previous);
        nint fence = _fenceSync(GL_SYNC_GPU_COMMANDS_COMPLETE, 0);
        _pending.Enqueue(new Pending(buffer, fence, width, height, bytes, _frame, onReady));
        Times.Request += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        Times.Requests++;
    }

    /// <summary>
    /// Reads the whole framebuffer now, straight into the memory <paramref name="destination"/>
    /// gives (see <see cref="IsSoftware"/>), and calls <paramref name="onFilled"/>; nothing when it
    /// gives no room. Earlier requests are delivered first, so receivers see reads in order.
    /// </summary>
    public void ReadNow(uint framebuffer, int width, int height, ReadbackDestination destination, Action onFilled)
    {
        Flush();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var into = destination(width * height);
        if (into.Length < width * height) return;
        ReadInto(framebuffer, new PixelRect(0, 0, width, height), into, width);
        long read = System.Diagnostics.Stopwatch.GetTimestamp();
        Times.Request += read - started;
        Times.Requests++;
        onFilled();
        Times.Deliver += System.Diagnostics.Stopwatch.GetTimestamp() - read;
    }

    /// <summary>Called once a frame: delivers the requests whose copies have finished, and those grown too old to wait for.</summary>
    public void Poll()
    {
        _frame++;
        while (_pending.TryPeek(out var head))
        {
            bool old = _frame - head.Frame >= MaxAgeFrames;
            uint state = _clientWaitSync(head.Fence, 0, 0);
            if (!old && state != GL_ALREADY_SIGNALED && state != GL_CONDITION_SATISFIED) break;
            Deliver(_pending.Dequeue(), wait: true);
        }
    }

    public void Flush()
    {
        while (_pending.TryDequeue(out var r)) Deliver(r, wait: true);
    }

    private void Deliver(Pending r, bool wait)
    {
        try
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (wait) _clientWaitSync(r.Fence, GL_SYNC_FLUSH_COMMANDS_BIT, 1_000_000_000UL);
            _bindBuffer(GL_PIXEL_PACK_BUFFER, r.Buffer);
            void* data = _mapBufferRange(GL_PIXEL_PACK_BUFFER, 0, (nint)r.Bytes, GL_MAP_READ_BIT);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            Times.Wait += t1 - t0;
            try
            {
                if (data is not null)
                    r.OnReady(new ReadOnlySpan<Color32>(data, r.Width * r.Height));
            }
            finally
            {
                if (data is not null) _unmapBuffer(GL_PIXEL_PACK_BUFFER);
                _bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
                Times.Deliver += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
            }
        }
        catch (Exception e)
        {
            // A receiver's fault must not stop the frame, nor leak the buffer.
            Log.Error($"DesktopRenderer::ERROR: a read-back receiver failed: {e.Message}");
        }
        finally
        {
            _deleteSync(r.Fence);
            Return(r.Buffer, r.Bytes);
        }
    }

    private uint Rent(long bytes)
    {
        if (_free.TryGetValue(bytes, out var stack) && stack.TryPop(out uint id)) return id;
        uint buffer = 0;
        _genBuffers(1, &buffer);
        _bindBuffer(GL_PIXEL_PACK_BUFFER, buffer);
        _bufferData(GL_PIXEL_PACK_BUFFER, (nint)bytes, null, GL_STREAM_READ);
        _bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
        return buffer;
    }

    private void Return(uint buffer, long bytes)
    {
        if (!_free.TryGetValue(bytes, out var stack)) _free[bytes] = stack = new Stack<uint>();
        // A few of each size are kept (a recording needs MaxPending); the rest are freed.
        if (stack.Count < MaxPending) stack.Push(buffer);
        else _deleteBuffers(1, &buffer);
    }

    public void Dispose()
    {
        Flush();
        foreach (var stack in _free.Values)
            while (stack.TryPop(out uint id)) _deleteBuffers(1, &id);
        _free.Clear();
    }

    /// <summary>Stopwatch ticks spent on the main thread by the read-back's steps.</summary>
    public struct ReadbackTimes
    {
        public long Requests, Request, Wait, Deliver;
    }

    private readonly record struct Pending(uint Buffer, nint Fence, int Width, int Height, long Bytes, long Frame, ReadbackCallback OnReady);
}
