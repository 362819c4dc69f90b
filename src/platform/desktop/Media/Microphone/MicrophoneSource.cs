namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>What the desktop's microphone listens to.</summary>
public enum MicrophoneSource
{
    /// <summary>The desktop's default capture source through ffmpeg (PulseAudio, else ALSA); none when there is neither.</summary>
    System,
    /// <summary>A steady sine tone (the simulator's test microphone).</summary>
    Tone,
    /// <summary>A WAV file, played in a loop (the simulator's test microphone).</summary>
    File,
    /// <summary>No microphone at all.</summary>
    Off,
}
