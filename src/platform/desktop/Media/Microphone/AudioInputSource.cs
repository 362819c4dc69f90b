using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>
/// One capture source shared by every device handle on it: the source runs while at least one
/// handle has been started, and each buffer goes to every started handle. A handle's callback
/// runs on the source's thread.
/// </summary>
internal abstract class AudioInputSource
{
    private readonly object _gate = new();
    private AudioSamplesCallback[] _listeners = [];

    protected AudioInputSource(string name, int sampleRate, int channelCount)
    {
        Name = name;
        SampleRate = sampleRate;
        ChannelCount = channelCount;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int ChannelCount { get; }

    /// <summary>Buffers delivered since the source was made (tests and diagnostics).</summary>
    public long BuffersDelivered { get; private set; }

    public void Add(AudioSamplesCallback listener)
    {
        bool first;
        lock (_gate)
        {
            first = _listeners.Length == 0;
            _listeners = [.. _listeners, listener];
        }
        if (first) Begin();
    }

    public void Remove(AudioSamplesCallback listener)
    {
        bool last;
        lock (_gate)
        {
            int before = _listeners.Length;
            _listeners = _listeners.Where(l => !ReferenceEquals(l, listener)).ToArray();
            last = before > 0 && _listeners.Length == 0;
        }
        if (last) End();
    }

    /// <summary>Hands one buffer to every listener; a listener that throws does not stop the others.</summary>
    protected void Deliver(ReadOnlySpan<float> samples)
    {
        BuffersDelivered++;
        foreach (var listener in Volatile.Read(ref _listeners))
        {
            try
            {
                listener(samples);
            }
            catch (Exception e)
            {
                Log.Error($"Microphone::ERROR: a sample receiver failed: {e.Message}");
            }
        }
    }

    protected abstract void Begin();

    protected abstract void End();
}
