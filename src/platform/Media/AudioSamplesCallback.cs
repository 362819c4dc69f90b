namespace Kestrel.Platform.Media;

/// <summary>
/// Receives one buffer of interleaved float samples from an audio input. It is called on the
/// audio device's thread, so it should only hand the samples on; the buffer is reused afterwards.
/// </summary>
public delegate void AudioSamplesCallback(ReadOnlySpan<float> interleavedSamples);
