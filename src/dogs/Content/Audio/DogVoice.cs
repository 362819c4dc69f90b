using Kestrel.Platform.Content;

namespace Kestrel.Dogs.Content.Audio;

/// <summary>
/// A voiced sound mixed into a synth's buffer: a harmonic source whose pitch follows a contour,
/// shaped by two resonances (the mouth and the throat) so it sounds like an animal, not a tone.
/// </summary>
internal static class DogVoice
{
    /// <param name="pitch">Fundamental in hertz over the sound's own 0…1 span.</param>
    /// <param name="envelope">Loudness over the same span.</param>
    /// <param name="formant1">Centre of the first resonance, hertz.</param>
    /// <param name="formant2">Centre of the second resonance, hertz.</param>
    /// <param name="brightness">How strongly the upper harmonics sound (0 dull … 1 bright).</param>
    /// <param name="roughness">How much the loudness flutters (0 smooth … 1 rasping).</param>
    public static SoundSynth Voice(this SoundSynth synth, float start, float length, Func<float, float> pitch, Func<float, float> envelope,
        float gain, float formant1, float formant2, float brightness = 0.6f, float vibratoHz = 0f, float vibratoDepth = 0f, float roughness = 0f)
    {
        var samples = synth.Samples;
        int i0 = Math.Max(0, (int)(start * SoundSynth.Rate));
        int n = (int)(length * SoundSynth.Rate);
        int i1 = Math.Min(samples.Length, i0 + n);
        double phase = 0;
        const int harmonics = 16;
        for (int i = i0; i < i1; i++)
        {
            float t = n <= 1 ? 0f : (float)(i - i0) / (n - 1);
            float seconds = (float)(i - i0) / SoundSynth.Rate;
            float f = pitch(t) * (1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * seconds));
            phase += 2 * Math.PI * f / SoundSynth.Rate;
            float s = 0f;
            for (int k = 1; k <= harmonics; k++)
            {
                float fk = f * k;
                if (fk > SoundSynth.Rate * 0.45f) break;
                float a = MathF.Pow(k, -1.2f + 0.7f * brightness) * (Resonance(fk, formant1, formant1 * 0.35f) + 0.7f * Resonance(fk, formant2, formant2 * 0.3f) + 0.08f);
                s += a * (float)Math.Sin(k * phase);
            }
            // Roughness: a fast flutter of loudness, the rasp of a bark.
            float rasp = 1f - roughness * 0.5f * (1f + MathF.Sin(MathF.Tau * 38f * seconds + 2f * MathF.Sin(MathF.Tau * 13f * seconds)));
            samples[i] += gain * envelope(t) * rasp * s;
        }
        return synth;
    }

    private static float Resonance(float f, float centre, float width)
    {
        float x = (f - centre) / width;
        return 1f / (1f + x * x);
    }

    /// <summary>A sharp start, a short hold, then a fall to silence.</summary>
    public static Func<float, float> Burst(float attack, float hold, float decay = 5f) =>
        t => t < attack ? t / attack : t < attack + hold ? 1f : MathF.Exp(-decay * (t - attack - hold));
}
