/*
 * Ties each audio source to a native voice and each clip to an uploaded sound, through two
 * dictionaries whose entries hold Raylib handles that must be unloaded by hand. Play gets the
 * clip's sound from SoundFor and records a fresh alias for the source; the other controls look
 * that alias up and do nothing when there is none. Update has to be called repeatedly, because it
 * restarts loops and notices sources that have ended.
 */
using Kestrel.Platform.Audio;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Audio;

/// <summary>
/// Sounds audio sources through Raylib's audio device. Each clip is uploaded once; each playing
/// source gets its own alias of the clip's sound so several sources can play one clip at once.
/// Looping sources are restarted when their sound runs out.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, (Sound sound, int version)> _clips = new();
    private readonly Dictionary<AudioSource, (Sound alias, AudioClip clip)> _voices = new();

    public bool HasDevice => Raylib.IsAudioDeviceReady();

    public void Play(AudioSource source, AudioClip clip, float fromSeconds)
    {
        if (!HasDevice) return;
        // Frees the source's previous alias first; overwriting its entry below would lose the
        // handle without unloading it.
        Stop(source);
        var alias = Raylib.LoadSoundAlias(SoundFor(clip));
        Raylib.SetSoundVolume(alias, source.EffectiveVolume);
        Raylib.PlaySound(alias);
        _voices[source] = (alias, clip);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.alias);
        Raylib.UnloadSoundAlias(voice.alias);
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.PauseSound(voice.alias);
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.ResumeSound(voice.alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.SetSoundVolume(voice.alias, volume);
    }

    public void Update()
    {
        // Walks a snapshot, since Stop removes entries from the dictionary on the way.
        foreach (var (source, voice) in _voices.ToArray())
        {
            // A paused source keeps its voice so that Resume can continue it.
            if (!source.IsAlive || !source.isPlaying && !source.isPaused)
            {
                Stop(source);
                continue;
            }
            if (source.loop && source.isPlaying && !Raylib.IsSoundPlaying(voice.alias)) Raylib.PlaySound(voice.alias);
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        // A changed clip version forces a new upload; the stale sound is unloaded before its entry
        // is replaced.
        if (_clips.TryGetValue(clip, out var entry) && entry.version == clip.Version) return entry.sound;
        if (_clips.Remove(clip, out var stale)) Raylib.UnloadSound(stale.sound);
        Sound sound;
        // The pin need only last for the upload, as Raylib copies the samples into its own buffer.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = (sound, clip.Version);
        return sound;
    }

    public void Dispose()
    {
        // Aliases go first because they share sample data owned by the sounds.
        foreach (var voice in _voices.Values) Raylib.UnloadSoundAlias(voice.alias);
        _voices.Clear();
        foreach (var entry in _clips.Values) Raylib.UnloadSound(entry.sound);
        _clips.Clear();
    }
}
