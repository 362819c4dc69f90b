using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Content;

namespace Kestrel.Dogs.Content.Audio;

/// <summary>
/// The dog's voice, synthesised: a bark, a happy yip, panting and a whine, pitched by the dog's
/// size (a chihuahua yaps, a shepherd woofs), plus the teleport shimmer and the button click.
/// </summary>
public static class DogSounds
{
    private static readonly Dictionary<string, DogSoundSet> Cache = new();

    /// <summary>Pitch factor: 1 for a dog of 0.45 m at the shoulder, higher for smaller dogs.</summary>
    public static float PitchFor(DogBreed breed) => Math.Clamp(MathF.Pow(0.45f / breed.shoulderHeight, 0.55f), 0.75f, 1.9f);

    public static DogSoundSet For(DogBreed breed)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(breed.dogName, out var set)) return set;
            float k = PitchFor(breed);
            set = new DogSoundSet(Bark(k, breed.seed), Yip(k, breed.seed), Pant(k, breed.seed), Whine(k, breed.seed), Teleport());
            Cache[breed.dogName] = set;
            return set;
        }
    }

    /// <summary>"Woof": a rough voiced burst that rises and falls, with breath noise and a chest thump.</summary>
    public static AudioClip Bark(float pitch = 1f, int seed = 1)
    {
        float f0 = 430f * pitch;
        var synth = new SoundSynth(0.26f, seed)
            .Voice(0.005f, 0.19f, t => f0 * (t < 0.25f ? 1f + 0.35f * t / 0.25f : 1.35f - 0.6f * (t - 0.25f) / 0.75f),
                DogVoice.Burst(0.05f, 0.15f, 6f), 1f, 1100f * pitch, 2600f * pitch, brightness: 0.75f, roughness: 0.6f)
            .Noise(0.005f, 0.17f, 0.2f, 0.08f, 0.8f, DogVoice.Burst(0.03f, 0.12f, 6f))
            .Tone(0.005f, 0.12f, f0 * 0.5f, f0 * 0.35f, 0.5f, SoundSynth.Pluck(0.05f, 8f));
        return synth.ToClip("Dog Bark", 0.9f);
    }

    /// <summary>Two quick high yips, each sliding up then down.</summary>
    public static AudioClip Yip(float pitch = 1f, int seed = 2)
    {
        float f0 = 820f * pitch;
        var synth = new SoundSynth(0.36f, seed);
        foreach (float at in new[] { 0.005f, 0.17f })
            synth.Voice(at, 0.13f, t => f0 * (1f + 0.45f * MathF.Sin(MathF.PI * t)), DogVoice.Burst(0.08f, 0.25f, 7f), 1f, 1500f * pitch, 3200f * pitch, brightness: 0.5f)
                 .Noise(at, 0.1f, 0.3f, 0.2f, 0.15f, SoundSynth.Pluck(0.1f, 8f));
        return synth.ToClip("Dog Yip", 0.85f);
    }

    /// <summary>Panting: breath in and out three times a second, rough noise with a faint voiced edge. Loops seamlessly.</summary>
    public static AudioClip Pant(float pitch = 1f, int seed = 3)
    {
        var synth = new SoundSynth(1f, seed);
        for (int i = 0; i < 6; i++)
        {
            float at = i / 6f + 0.01f;
            bool outBreath = i % 2 == 0;
            synth.Noise(at, 0.13f, outBreath ? 0.09f : 0.05f, outBreath ? 0.05f : 0.09f, outBreath ? 1f : 0.6f, SoundSynth.Swell(outBreath ? 0.25f : 0.6f))
                 .Voice(at, 0.12f, _ => 260f * pitch, SoundSynth.Swell(0.3f), outBreath ? 0.05f : 0.02f, 900f * pitch, 2200f * pitch, brightness: 0.9f);
        }
        return synth.ToClip("Dog Pant", 0.6f);
    }

    /// <summary>A pleading whine: a thin high voice gliding up and falling away, with a wavering pitch.</summary>
    public static AudioClip Whine(float pitch = 1f, int seed = 4)
    {
        float f0 = 950f * pitch;
        var synth = new SoundSynth(0.95f, seed)
            .Voice(0.01f, 0.9f, t => f0 * (t < 0.3f ? 1f + 0.3f * t / 0.3f : 1.3f - 0.45f * (t - 0.3f) / 0.7f),
                SoundSynth.Swell(0.3f), 1f, 1800f * pitch, 3600f * pitch, brightness: 0.2f, vibratoHz: 6f, vibratoDepth: 0.025f)
            .Noise(0.01f, 0.9f, 0.4f, 0.3f, 0.05f, SoundSynth.Swell(0.3f), highPass: true);
        return synth.ToClip("Dog Whine", 0.7f);
    }

    /// <summary>The teleport: a rising airy sweep with glittering bell notes.</summary>
    public static AudioClip Teleport()
    {
        var synth = new SoundSynth(1.1f, 9)
            .Noise(0f, 1.0f, 0.05f, 0.5f, 0.6f, SoundSynth.Swell(0.55f), highPass: true)
            .Tone(0f, 1.0f, 400f, 1600f, 0.25f, SoundSynth.Swell(0.6f), harmonics: 0.4f);
        float[] notes = [1568f, 2093f, 2637f, 3136f, 2349f, 3520f];
        for (int i = 0; i < notes.Length; i++)
            synth.Tone(0.08f + i * 0.12f, 0.35f, notes[i], notes[i], 0.22f, SoundSynth.Pluck(0.01f, 7f));
        return synth.ToClip("Dog Teleport", 0.6f);
    }

    /// <summary>The button click: a short bright tick with a soft body.</summary>
    public static AudioClip ButtonClick() => new SoundSynth(0.06f, 10)
        .Noise(0f, 0.012f, 0.7f, 0.7f, 0.8f, SoundSynth.Pluck(0.05f, 10f), highPass: true)
        .Tone(0f, 0.05f, 1900f, 1400f, 0.6f, SoundSynth.Pluck(0.03f, 9f))
        .Tone(0f, 0.05f, 620f, 480f, 0.35f, SoundSynth.Pluck(0.05f, 7f))
        .ToClip("Button Click", 0.6f);
}
