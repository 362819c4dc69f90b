using Kestrel.Platform;
using Kestrel.Platform.Audio;

namespace Kestrel.Carving.Content.Audio;

/// <summary>Builds the carving audio table: one child node with an audio source per sound.</summary>
public static class CarvingAudio
{
    /// <summary>The table under <paramref name="parent"/> (or at the scene root), with every id of <see cref="CarvingSoundIds"/>.</summary>
    public static AudioManager Build(Node? parent = null)
    {
        var root = new Node("Audio Manager", parent);
        var entries = new[]
        {
            Entry(root, CarvingSoundIds.CardSwipe, CarvingSounds.CardSwipe(), 0.6f),
            Entry(root, CarvingSoundIds.PumpkinEmerge, CarvingSounds.PumpkinEmerge(), 1f),
            Entry(root, CarvingSoundIds.ScanGood, CarvingSounds.ScanGood(), 0.8f),
            Entry(root, CarvingSoundIds.Photo, CarvingSounds.Photo(), 0.9f),
            Entry(root, CarvingSoundIds.CustomizationSelect, CarvingSounds.CustomizationSelect(), 0.7f),
            Entry(root, CarvingSoundIds.CustomizationRemove, CarvingSounds.CustomizationRemove(), 0.7f),
            Entry(root, CarvingSoundIds.DrawerOpen, CarvingSounds.DrawerOpen(), 0.6f),
            Entry(root, CarvingSoundIds.DrawerClose, CarvingSounds.DrawerClose(), 0.6f),
        };
        return root.AddComponent<AudioManager>(m => m.audioData = entries);
    }

    private static AudioData Entry(Node root, string id, AudioClip clip, float volume)
    {
        var source = new Node(id, root).AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.volume = volume;
        });
        return new AudioData { stingId = id, audio = source };
    }
}
