/*
 * Adds an audio source to the given node itself, set up so that it stays silent until played
 * explicitly.
 */
using Kestrel.Platform;
using Kestrel.Platform.Audio;

namespace Kestrel.Dogs.Sound;

public sealed class AudioSourceFactory
{
    public AudioSource SpawnAudioSource(Node parent, float volume, bool loop) =>
        parent.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.loop = loop;
            s.volume = volume;
        });
}
