namespace Kestrel.Platform.Audio;

/// <summary>A sound held in memory as interleaved 32-bit float samples in −1…1.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (frequency is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public float[] Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)SampleFrames / Frequency;

    /// <summary>Bumped when samples change so a backend uploads the sound again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
