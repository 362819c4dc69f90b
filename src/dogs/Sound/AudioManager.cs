/*
 * Resolves sounds in two steps: ExtractSoundGuid turns a string key into an id, and PlaySound
 * looks that id up in the dictionary Awake filled.
 */
using Kestrel.Platform;
using Kestrel.Platform.Audio;

namespace Kestrel.Dogs.Sound;

/// <summary>The dog experience's interface sounds, looked up by string key and played by id.</summary>
public sealed class AudioManager : Component
{
    public SoundMapping[] mappings = [];

    [RuntimeState] public Dictionary<Guid, AudioSource> soundDictionary = new();

    protected override void Awake()
    {
        // Reading m.id creates and stores a missing id, so ExtractSoundGuid later returns this
        // same key.
        foreach (var m in mappings)
            if (m.audioSource is not null) soundDictionary[m.id] = m.audioSource;
    }

    public Guid ExtractSoundGuid(string idString)
    {
        // For duplicate keys the first mapping wins.
        foreach (var m in mappings)
            if (m.idString == idString) return m.id;
        return Guid.Empty;
    }

    public void PlaySound(Guid id)
    {
        if (!soundDictionary.TryGetValue(id, out var source) || !source.Alive()) return;
        source.Stop();
        source.Play();
    }
}
