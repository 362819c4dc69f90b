namespace Kestrel.Platform.Media;

/// <summary>One audio input (a microphone) with its format.</summary>
public interface IAudioInputDevice
{
    string Name { get; }

    int SampleRate { get; }

    int ChannelCount { get; }

    bool IsRunning { get; }

    /// <summary>Starts capturing; <paramref name="onSamples"/> gets every buffer until <see cref="Stop"/>.</summary>
    void Start(AudioSamplesCallback onSamples);

    void Stop();
}
