using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>The carving audio table: every carving sound by id. One live table serves the whole experience.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public AudioData[] audioData = [];

    [RuntimeState] public Dictionary<string, AudioData> audioDictionary = new();

    protected override void Awake()
    {
        if (!ClaimSingleton(ref instance)) return;
        audioDictionary = new Dictionary<string, AudioData>(audioData.Length);
        foreach (var entry in audioData)
        {
            if (entry is null) continue;
            if (!audioDictionary.TryAdd(entry.stingId ?? "", entry))
                Log.Error($"AudioManager::ERROR: the sound id '{entry.stingId}' is in the table twice; the first entry is kept");
        }
    }

    // A table that is gone must not keep answering lookups; the next table can take over.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The entry for an id; content must hold every id it asks for, a missing one is logged.</summary>
    public AudioData? Find(string id)
    {
        if (id is not null && audioDictionary.TryGetValue(id, out var entry)) return entry;
        Log.Error($"AudioManager::ERROR: no sound with the id '{id}'");
        return null;
    }
}
