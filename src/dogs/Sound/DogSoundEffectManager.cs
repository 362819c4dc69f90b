/*
 * Plays clips on audio sources that it creates on demand and reuses. Each play method gets an idle
 * source of the right loop kind from GetAvailableAudioSource, assigns the clip and starts it; the
 * stop methods walk the same list. While enabled it follows an AudioMixer's volume signal, and
 * disabling it unsubscribes and stops the pool.
 */
using Kestrel.Platform;
using Kestrel.Platform.Audio;

namespace Kestrel.Dogs.Sound;

/// <summary>
/// The dog's sound effects, started and stopped by events in its animation clips, on a pool of
/// sources that only grows. One-shot and looping sources are kept apart; a looping clip plays at
/// most once at a time.
/// </summary>
public sealed class DogSoundEffectManager : Component
{
    public Node? audioPlacement;
    public float volumeLevel = 1f;
    public AudioMixer? ContentMixer;

    [RuntimeState] public AudioSourceFactory sourceFactory = new();
    [RuntimeState] public List<AudioSource> audioSources = new();
    /// <summary>
    /// The mixer actually subscribed to, kept because contentMixer may return a different one by
    /// the time OnDisable runs.
    /// </summary>
    [RuntimeState] private AudioMixer? _listeningTo;

    public AudioMixer? contentMixer
    {
        get
        {
            // A missing or destroyed mixer is searched for again on each read, so the result can
            // still be null.
            if (!ContentMixer.Alive()) ContentMixer = Engine.Current.Scenes.FindFirst<AudioMixer>();
            return ContentMixer;
        }
        set => ContentMixer = value;
    }

    protected override void Awake() => sourceFactory = new AudioSourceFactory();

    protected override void OnEnable()
    {
        _listeningTo = contentMixer;
        _listeningTo?.changeVolume.AddListener(SetVolumeLevel);
    }

    protected override void OnDisable()
    {
        _listeningTo?.changeVolume.RemoveListener(SetVolumeLevel);
        _listeningTo = null;
        StopAllSources();
    }

    public void PlayAudioClip(AudioClip clip)
    {
        var source = GetAvailableAudioSource(false);
        source.clip = clip;
        source.Play();
    }

    public void PlayAudioClip(AudioClip clip, bool looping)
    {
        // Without this check a repeated animation event would start a second, overlapping loop of
        // the same clip.
        if (looping && IsClipPlaying(clip, true)) return;
        var source = GetAvailableAudioSource(looping);
        source.clip = clip;
        source.Play();
    }

    public void PlayLoopingAudioClip(AudioClip clip) => PlayAudioClip(clip, true);

    public void StopAllSources()
    {
        foreach (var s in audioSources) if (s.Alive()) s.Stop();
    }

    public void StopAllSources(bool looping)
    {
        foreach (var s in audioSources) if (s.Alive() && s.loop == looping) s.Stop();
    }

    public void StopSourcesWithClip(AudioClip clip)
    {
        foreach (var s in audioSources) if (s.Alive() && ReferenceEquals(s.clip, clip)) s.Stop();
    }

    public bool IsClipPlaying(AudioClip clip, bool looping)
    {
        foreach (var s in audioSources)
            if (s.Alive() && ReferenceEquals(s.clip, clip) && s.loop == looping && s.isPlaying) return true;
        return false;
    }

    public void SetVolumeLevel(float volume)
    {
        // Stored so that sources created later start at the current volume.
        volumeLevel = volume;
        foreach (var s in audioSources) if (s.Alive()) s.volume = volume;
    }

    public AudioSource GetAvailableAudioSource(bool looping)
    {
        // The loop kind is fixed at creation: with two busy one-shot sources and one idle looping
        // source, a one-shot request still adds a fourth.
        foreach (var s in audioSources)
            if (s.Alive() && !s.isPlaying && s.loop == looping) return s;
        var created = sourceFactory.SpawnAudioSource(audioPlacement ?? Node, volumeLevel, looping);
        audioSources.Add(created);
        return created;
    }
}
