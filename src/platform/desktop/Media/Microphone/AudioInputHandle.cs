/*
 * Registers one caller's callback with a shared source and remembers it, so that Stop can hand the
 * same reference back for removal.
 */
using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>A device as one caller sees it: its own start and stop on a shared source.</summary>
internal sealed class AudioInputHandle(AudioInputSource source) : IAudioInputDevice
{
    private AudioSamplesCallback? _callback;

    public string Name => source.Name;
    public int SampleRate => source.SampleRate;
    public int ChannelCount => source.ChannelCount;
    public bool IsRunning => _callback is not null;

    public void Start(AudioSamplesCallback onSamples)
    {
        ArgumentNullException.ThrowIfNull(onSamples);
        // Drops any earlier callback, so a restart replaces it; if it was the source's only
        // listener, the source ends and begins again.
        Stop();
        _callback = onSamples;
        source.Add(onSamples);
    }

    public void Stop()
    {
        // Does nothing when not started, so repeated stops are harmless.
        if (_callback is not { } callback) return;
        _callback = null;
        source.Remove(callback);
    }

    public override string ToString() => $"{Name} ({ChannelCount} channel @ {SampleRate}Hz)";
}
