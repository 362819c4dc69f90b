using Kestrel.Platform.Audio;

namespace Kestrel.Capture;

/// <summary>
/// Collects a microphone's sample buffers into one audio clip. <see cref="Intake"/> is called on
/// the audio device's thread, <see cref="Finish"/> on the main thread after the device stopped.
/// </summary>
public sealed class AudioClipRecorder
{
    // Bounds the check's memory: a minute of sound is all a voice check needs.
    public const int MaxSeconds = 60;
    private readonly List<float> _samples = new();
    private readonly object _gate = new();

    public AudioClipRecorder(int sampleRate, int channelCount)
    {
        SampleRate = Math.Max(1, sampleRate);
        ChannelCount = Math.Max(1, channelCount);
    }

    public int SampleRate { get; }
    public int ChannelCount { get; }

    public void Intake(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            int room = MaxSeconds * SampleRate * ChannelCount - _samples.Count;
            if (room <= 0) return;
            foreach (float s in samples[..Math.Min(room, samples.Length)]) _samples.Add(s);
        }
    }

    /// <summary>The clip of everything taken in; whole sample frames only.</summary>
    public AudioClip Finish()
    {
        float[] samples;
        lock (_gate)
        {
            int whole = _samples.Count / ChannelCount * ChannelCount;
            samples = _samples.GetRange(0, Math.Max(whole, 0)).ToArray();
        }
        if (samples.Length == 0) samples = new float[ChannelCount];
        return new AudioClip("microphone check", samples, ChannelCount, SampleRate);
    }
}
