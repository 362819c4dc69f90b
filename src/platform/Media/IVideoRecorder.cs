using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Media;

/// <summary>
/// Writes one MP4 video from frames committed on the main thread and, when the settings give
/// an audio format, sample buffers committed from any thread. A recorder records once: after
/// <see cref="FinishWriting"/> it accepts nothing more. Disposing an unfinished recorder
/// abandons the file.
/// </summary>
public interface IVideoRecorder : IDisposable
{
    VideoRecorderSettings Settings { get; }

    /// <summary>
    /// Set when the recorder has stopped writing (its encoder went away); later frames are
    /// ignored and <see cref="FinishWriting"/> fails with <see cref="FailureReason"/>.
    /// </summary>
    bool Failed { get; }

    string? FailureReason { get; }

    /// <summary>
    /// Hands over one frame of the settings' InputWidth × InputHeight pixels, bottom row first, taken at the given time
    /// since the start of the recording. Never blocks on the encoder; the pixels are copied.
    /// </summary>
    void CommitFrame(ReadOnlySpan<Color32> pixels, long timestampNanoseconds);

    /// <summary>
    /// Begins a frame taken at the given time in the recorder's own memory, for a reader that
    /// can write the pixels there itself (saving <see cref="CommitFrame"/>'s copy): returns room
    /// for InputWidth × InputHeight pixels, bottom row first, or an empty span when the frame is
    /// not wanted (not due yet, or the recorder stopped). <see cref="EndFrame"/> hands it over;
    /// a frame begun again before that is dropped.
    /// </summary>
    Span<Color32> BeginFrame(long timestampNanoseconds);

    /// <summary>Hands over the frame <see cref="BeginFrame"/> began; nothing when none was begun.</summary>
    void EndFrame();

    /// <summary>
    /// Hands over interleaved float samples (AudioChannelCount channels at AudioSampleRate) whose
    /// first sample was taken at the given time since the start of the recording. Safe to call
    /// from the audio device's thread, in any interleaving with frames; the samples are copied.
    /// Ignored when the settings have no audio track.
    /// </summary>
    void CommitAudio(ReadOnlySpan<float> samples, long timestampNanoseconds);

    /// <summary>
    /// Ends the recording and completes, off the main thread, with the path of the written file;
    /// faults when no playable file was written.
    /// </summary>
    Task<string> FinishWriting();
}
