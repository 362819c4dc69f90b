using Kestrel.Platform.Audio;

namespace Kestrel.Carving;

/// <summary>One entry of the carving audio table: an id and the source that plays it.</summary>
public sealed class AudioData
{
    public string stingId = "";
    public AudioSource? audio;

    public void PlayAudio() => audio?.Play();

    public void StopAudio() => audio?.Stop();
}
