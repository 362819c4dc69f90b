/*
 * Stands in for a platform's video encoder, so tests can inspect what a recording was given and
 * make it fail on demand. Create hands out a Recorder and keeps it in Created; frames arrive
 * through CommitFrame, directly or by a BeginFrame and EndFrame pair, and leave only their
 * timestamps. FinishWriting completes later in a task, which either writes a tiny file or throws.
 */
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Tests.Video;

/// <summary>A recorder factory that keeps what it was given; finishing writes a small file from a worker thread.</summary>
internal sealed class RecordingVideoRecorderFactory : IVideoRecorderFactory
{
    public readonly List<Recorder> Created = new();
    /// <summary>Thrown by the next creations, as a platform without an encoder would.</summary>
    public string? StartFailure;
    /// <summary>Thrown by FinishWriting, as an encoder that could not write the file would.</summary>
    public string? FinishFailure;
    /// <summary>How long finishing takes.</summary>
    public TimeSpan FinishDelay = TimeSpan.FromMilliseconds(30);

    public IVideoRecorder Create(VideoRecorderSettings settings)
    {
        // Throwing before the recorder is added leaves Created empty after a failed start.
        if (StartFailure is not null) throw new VideoRecorderException(StartFailure);
        var r = new Recorder(settings, this);
        Created.Add(r);
        return r;
    }

    internal sealed class Recorder(VideoRecorderSettings settings, RecordingVideoRecorderFactory owner) : IVideoRecorder
    {
        public readonly List<long> Timestamps = new();
        public int FinishCalls;
        public bool Disposed;
        public int? FinishThread;

        public VideoRecorderSettings Settings { get; } = settings;
        public bool Failed => FailureReason is not null;
        /// <summary>
        /// A test sets this to break a running recorder; Failed is derived from it, so the two
        /// cannot disagree.
        /// </summary>
        public string? FailureReason { get; set; }

        public void CommitFrame(ReadOnlySpan<Color32> pixels, long timestampNanoseconds)
        {
            Assert.Equal(Settings.InputWidth * Settings.InputHeight, pixels.Length);
            Timestamps.Add(timestampNanoseconds);
        }

        private Color32[]? _frame;
        private long? _begun;

        public Span<Color32> BeginFrame(long timestampNanoseconds)
        {
            _begun = timestampNanoseconds;
            // One array serves every frame, so a caller that does not fill it all commits pixels
            // left from the frame before.
            return _frame ??= new Color32[Settings.InputWidth * Settings.InputHeight];
        }

        public void EndFrame()
        {
            // Without a begun frame there is nothing to commit, and clearing _begun makes a second
            // EndFrame do nothing.
            if (_begun is not { } timestamp) return;
            _begun = null;
            CommitFrame(_frame, timestamp);
        }

        public readonly List<(int Samples, long Timestamp)> Audio = new();

        public void CommitAudio(ReadOnlySpan<float> samples, long timestampNanoseconds)
        {
            if (!Settings.HasAudio) return;
            lock (Audio) Audio.Add((samples.Length, timestampNanoseconds));
        }

        public Task<string> FinishWriting()
        {
            FinishCalls++;
            // Read on the caller's thread, so a later change to FinishFailure does not affect this
            // video; FinishDelay is read inside the task.
            string? failure = owner.FinishFailure;
            return Task.Run(async () =>
            {
                await Task.Delay(owner.FinishDelay);
                FinishThread = Environment.CurrentManagedThreadId;
                if (failure is not null) throw new VideoRecorderException(failure);
                File.WriteAllBytes(Settings.OutputPath, [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p']);
                return Settings.OutputPath;
            });
        }

        public void Dispose() => Disposed = true;
    }
}
