using Kestrel.Platform.Audio;

namespace Kestrel.Dogs.Sound;

/// <summary>One entry of the sound table: the caller's key, the internal id, and the source that plays it.</summary>
public sealed class SoundMapping
{
    public string idString = "";
    public Guid ID;
    public AudioSource? audioSource;

    /// <summary>The internal key; made once, on first read, when the mapping has none.</summary>
    public Guid id
    {
        get
        {
            if (ID == Guid.Empty) ID = Guid.NewGuid();
            return ID;
        }
        set => ID = value;
    }
}
