using Kestrel.Platform.Audio;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>Audio where there is no audio device: sources keep their timeline and nothing sounds.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool HasDevice => false;

    public void Play(AudioSource source, AudioClip clip, float fromSeconds) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void Update() { }
}
