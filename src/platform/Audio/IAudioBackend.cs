namespace Kestrel.Platform.Audio;

/// <summary>What plays sources on a device. Sources keep their own timeline; the backend only sounds them.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device: everything stays silent.</summary>
    bool HasDevice { get; }

    void Play(AudioSource source, AudioClip clip, float fromSeconds);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void SetVolume(AudioSource source, float volume);

    /// <summary>Called once per frame after the sources advanced (keeps streams fed, frees finished voices).</summary>
    void Update();
}
