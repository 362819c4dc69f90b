using Kestrel.Platform.Audio;

namespace Kestrel.Platform.Content;

/// <summary>
/// Building blocks for sounds synthesised in code: a mono buffer at <see cref="Rate"/> that
/// voices are mixed into, each a tone (gliding sine with optional harmonics) or filtered noise
/// shaped by an envelope over its own 0…1 span. The seed makes the noise, and so the sound,
/// the same on every run.
/// </summary>
public sealed class SoundSynth
{
    public const int Rate = 44100;

    private readonly Random _random;

    public SoundSynth(float seconds, int seed)
    {
        Samples = new float[(int)(seconds * Rate)];
        _random = new Random(seed);
    }

    public float[] Samples { get; }

    public float Seconds => (float)Samples.Length / Rate;

    /// <summary>A sine whose frequency glides from <paramref name="f0"/> to <paramref name="f1"/> (exponentially), shaped by the envelope.</summary>
    public SoundSynth Tone(float start, float length, float f0, float f1, float gain, Func<float, float> envelope, float harmonics = 0f)
    {
        double phase = 0;
        ForRange(start, length, (i, t) =>
        {
            float f = f0 * MathF.Pow(f1 / f0, t);
            phase += 2 * Math.PI * f / Rate;
            float s = (float)Math.Sin(phase) + harmonics * (float)Math.Sin(2 * phase) * 0.5f + harmonics * (float)Math.Sin(3 * phase) * 0.25f;
            Samples[i] += gain * envelope(t) * s;
        });
        return this;
    }

    /// <summary>Noise through a one-pole band: the cutoff glides from <paramref name="c0"/> to <paramref name="c1"/> (0…1 of the band).</summary>
    public SoundSynth Noise(float start, float length, float c0, float c1, float gain, Func<float, float> envelope, bool highPass = false)
    {
        float low = 0f;
        ForRange(start, length, (i, t) =>
        {
            float white = (float)(_random.NextDouble() * 2 - 1);
            float k = Math.Clamp(c0 + (c1 - c0) * t, 0.001f, 1f);
            low += k * (white - low);
            float s = highPass ? white - low : low;
            Samples[i] += gain * envelope(t) * s;
        });
        return this;
    }

    /// <summary>Scales to a peak of <paramref name="peak"/> and fades the last few milliseconds so nothing clicks.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        float k = max > 0f ? peak / max : 0f;
        int fade = Math.Min(Samples.Length, Rate / 200);
        for (int i = 0; i < Samples.Length; i++)
        {
            float edge = Math.Min(1f, Math.Min(i, Samples.Length - 1 - i) / (float)fade);
            Samples[i] = Math.Clamp(Samples[i] * k * edge, -1f, 1f);
        }
        return Samples;
    }

    private void ForRange(float start, float length, Action<int, float> body)
    {
        int i0 = Math.Max(0, (int)(start * Rate));
        int n = (int)(length * Rate);
        int i1 = Math.Min(Samples.Length, i0 + n);
        for (int i = i0; i < i1; i++) body(i, n <= 1 ? 0f : (float)(i - i0) / (n - 1));
    }

    /// <summary>Finishes the buffer (see <see cref="Finish"/>) into a mono clip.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f) => new(name, Finish(peak), 1, Rate);

    // ---- envelopes over 0…1 -----------------------------------------------------------------

    /// <summary>A quick rise and an exponential fall.</summary>
    public static Func<float, float> Pluck(float attack = 0.02f, float decay = 6f) =>
        t => t < attack ? t / attack : MathF.Exp(-decay * (t - attack));

    /// <summary>A smooth hump that peaks at <paramref name="peakAt"/>.</summary>
    public static Func<float, float> Swell(float peakAt = 0.5f) =>
        t => t < peakAt ? MathF.Sin(t / peakAt * MathF.PI * 0.5f) : MathF.Cos((t - peakAt) / (1f - peakAt) * MathF.PI * 0.5f);
}
