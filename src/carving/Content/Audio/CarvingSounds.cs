using Kestrel.Platform.Content;
using Kestrel.Platform.Audio;

namespace Kestrel.Carving.Content.Audio;

/// <summary>The carving experience's sounds, synthesised.</summary>
public static class CarvingSounds
{
    /// <summary>A soft airy swipe: band noise sweeping upwards.</summary>
    public static AudioClip CardSwipe() => Clip("Card Swipe", new SoundSynth(0.28f, 1)
        .Noise(0f, 0.28f, 0.05f, 0.35f, 1f, SoundSynth.Swell(0.4f))
        .Finish(0.5f));

    /// <summary>A deep rumble under a rising whoosh as the pumpkin comes out of the box.</summary>
    public static AudioClip PumpkinEmerge() => Clip("Pumpkin Emerge", new SoundSynth(1.8f, 2)
        .Tone(0f, 1.8f, 42f, 70f, 0.9f, SoundSynth.Swell(0.35f), harmonics: 0.6f)
        .Noise(0f, 1.6f, 0.01f, 0.03f, 1.6f, SoundSynth.Swell(0.3f))
        .Noise(0.2f, 1.4f, 0.04f, 0.4f, 0.6f, SoundSynth.Swell(0.7f))
        .Tone(1.2f, 0.6f, 880f, 1320f, 0.12f, SoundSynth.Pluck(0.05f, 4f))
        .Finish(0.85f));

    /// <summary>A bright two-note chime: the drawing is held right.</summary>
    public static AudioClip ScanGood() => Clip("Scan Good", new SoundSynth(0.75f, 3)
        .Tone(0f, 0.5f, 1046.5f, 1046.5f, 0.6f, SoundSynth.Pluck(0.01f, 5f), harmonics: 0.2f)
        .Tone(0.12f, 0.63f, 1568f, 1568f, 0.6f, SoundSynth.Pluck(0.01f, 4f), harmonics: 0.2f)
        .Finish(0.6f));

    /// <summary>A shutter: a sharp click, the curtain's rattle, a second click.</summary>
    public static AudioClip Photo() => Clip("Photo Shutter", new SoundSynth(0.22f, 4)
        .Noise(0f, 0.025f, 0.6f, 0.6f, 1f, SoundSynth.Pluck(0.02f, 12f), highPass: true)
        .Noise(0.015f, 0.09f, 0.25f, 0.1f, 0.35f, SoundSynth.Pluck(0.1f, 5f))
        .Tone(0f, 0.05f, 2400f, 1800f, 0.25f, SoundSynth.Pluck(0.02f, 10f))
        .Noise(0.11f, 0.03f, 0.5f, 0.5f, 0.8f, SoundSynth.Pluck(0.02f, 12f), highPass: true)
        .Finish(0.7f));

    /// <summary>A rising pop.</summary>
    public static AudioClip CustomizationSelect() => Clip("Customization Select", new SoundSynth(0.16f, 5)
        .Tone(0f, 0.16f, 420f, 980f, 1f, SoundSynth.Pluck(0.03f, 7f), harmonics: 0.3f)
        .Finish(0.55f));

    /// <summary>A falling pop.</summary>
    public static AudioClip CustomizationRemove() => Clip("Customization Remove", new SoundSynth(0.18f, 6)
        .Tone(0f, 0.18f, 760f, 300f, 1f, SoundSynth.Pluck(0.03f, 7f), harmonics: 0.3f)
        .Finish(0.5f));

    /// <summary>A slide upwards: noise opening up with a faint rising tone.</summary>
    public static AudioClip DrawerOpen() => Clip("Drawer Open", new SoundSynth(0.35f, 7)
        .Noise(0f, 0.35f, 0.03f, 0.22f, 1f, SoundSynth.Swell(0.6f))
        .Tone(0f, 0.35f, 300f, 520f, 0.15f, SoundSynth.Swell(0.6f))
        .Finish(0.45f));

    /// <summary>A slide downwards, ending in a soft thud.</summary>
    public static AudioClip DrawerClose() => Clip("Drawer Close", new SoundSynth(0.35f, 8)
        .Noise(0f, 0.3f, 0.22f, 0.03f, 1f, SoundSynth.Swell(0.4f))
        .Tone(0.26f, 0.09f, 160f, 90f, 0.6f, SoundSynth.Pluck(0.05f, 8f))
        .Finish(0.45f));

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, SoundSynth.Rate);
}
