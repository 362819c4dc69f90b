using Kestrel.Platform.Audio;

namespace Kestrel.Dogs.Content.Audio;

/// <summary>The sounds a dog's animations start, and the shimmer of its teleport.</summary>
public sealed record DogSoundSet(AudioClip bark, AudioClip yip, AudioClip pant, AudioClip whine, AudioClip? teleport = null);
