namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>The test microphone's tone: a sine of one frequency at half the full level, mono at 48 kHz.</summary>
internal sealed class ToneAudioSource(double frequency) : GeneratedAudioSource($"Test tone {frequency:0.#} Hz", 48000, 1)
{
    public const float Level = 0.5f;
    public double Frequency { get; } = frequency;

    protected override void Generate(Span<float> buffer, long firstFrame)
    {
        double step = 2 * Math.PI * Frequency / SampleRate;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = Level * (float)Math.Sin(step * ((firstFrame + i) % (long)(SampleRate * 1000.0)));
    }
}
