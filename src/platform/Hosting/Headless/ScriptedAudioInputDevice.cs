using Kestrel.Platform.Media;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>An audio input whose samples a test feeds (<see cref="Feed"/>) while it runs.</summary>
public sealed class ScriptedAudioInputDevice(string name = "Scripted microphone", int sampleRate = 48000, int channelCount = 1)
    : IAudioInputDevice
{
    private AudioSamplesCallback? _callback;

    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public int ChannelCount { get; } = channelCount;
    public bool IsRunning => _callback is not null;

    public void Start(AudioSamplesCallback onSamples)
    {
        ArgumentNullException.ThrowIfNull(onSamples);
        _callback = onSamples;
    }

    public void Stop() => _callback = null;

    /// <summary>Delivers one buffer as the device would; ignored while stopped.</summary>
    public void Feed(ReadOnlySpan<float> interleavedSamples) => _callback?.Invoke(interleavedSamples);

    public override string ToString() => $"{Name} ({ChannelCount} channel @ {SampleRate}Hz)";
}
