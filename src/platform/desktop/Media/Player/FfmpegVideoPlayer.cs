/*
 * Shows a video by running one ffmpeg for the picture and, if there is sound and an audio device,
 * another for the audio. Open starts a background probe, and Update, called by the engine each
 * frame, takes its result and starts a Session once a picture is wanted. A Session's reader tasks
 * fill bounded channels; Update empties them on the main thread, advances the clock and raises the
 * events. Seeking and looping replace the whole Session, and StopSession must end the processes
 * and tasks of the old one first. Player fields belong to the main thread; the tasks touch their
 * Session alone.
 */
using System.Buffers;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Threading.Channels;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Raylib_cs;
using Texture2D = Kestrel.Platform.Rendering.Texture2D;

namespace Kestrel.Platform.Desktop.Media.Player;

/// <summary>
/// Plays a video file into a texture: ffmpeg decodes the picture (scaled to fit the phone's
/// screen) to raw RGBA on a pipe read by a thread, a second ffmpeg the sound to floats for a
/// Raylib audio stream, and the main thread shows each frame when its time comes, at the file's
/// frame rate by the engine's real clock. Opening only probes the file; the decoders start with
/// the first Play or Seek. Events are raised on the main thread: Prepared when the file is
/// probed, FirstFrameReady with the first picture (after a seek also when paused), Started,
/// StartedBuffering and FinishedBuffering when the decoder falls behind and catches up,
/// LoopPointReached at the end, Closing when a file is replaced or the player closed, Error with
/// ffmpeg's exit code (or -1) when the file cannot be played.
/// </summary>
public sealed class FfmpegVideoPlayer : IVideoPlayer
{
    /// <summary>
    /// Decoded frames are large, so few are held: when the queue is full the reader waits, the pipe
    /// fills and ffmpeg pauses by itself.
    /// </summary>
    private const int QueuedFrames = 4;
    private const int AudioRate = 48000;
    private const int AudioChannels = 2;
    /// <summary>
    /// 2048 frames at 48 kHz are about 43 ms. The Raylib buffer size, the chunks from ReadAudio and
    /// the update in FeedAudio all have to use this same count.
    /// </summary>
    private const int AudioChunkFrames = 2048;

    private readonly Engine _engine;
    private readonly Action _update;
    private readonly string _ffmpeg;
    private readonly string _ffprobe;
    private readonly (int Width, int Height) _maxSize;
    private Session? _session;
    /// <summary>
    /// Null until the probe has succeeded; StartSession must not be called before that.
    /// </summary>
    private VideoFileInfo? _info;
    private Task<VideoFileInfo>? _probe;
    private Texture2D? _texture;
    /// <summary>
    /// Position in the file in seconds, not relative to the session's start.
    /// </summary>
    private double _time;
    /// <summary>
    /// Index of the last frame taken from the queue, counted from the session's start; -1 until its
    /// first picture, which also holds the clock.
    /// </summary>
    private long _shownFrame = -1;
    /// <summary>
    /// Holds for the open file and survives a seek, unlike _sessionFirstFrame, which is set again
    /// for each session.
    /// </summary>
    private bool _firstFrameRaised;
    private bool _sessionFirstFrame;
    /// <summary>
    /// Remembers a Seek made before the probe is done, so that Update starts decoding even when
    /// paused.
    /// </summary>
    private bool _wantFrame;
    private bool _buffering;
    private bool _disposed;
    private AudioStream _stream;
    private bool _streamOpen;
    private float[] _audioChunk = new float[AudioChunkFrames * AudioChannels];

    public FfmpegVideoPlayer(string ffmpeg = "ffmpeg", string ffprobe = "ffprobe", (int Width, int Height)? maxSize = null)
    {
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
        _maxSize = maxSize ?? (Math.Max(2, Screen.Width), Math.Max(2, Screen.Height));
        _engine = Engine.Current;
        // The delegate is kept so that Dispose removes the same one that was added.
        _update = Update;
        _engine.AddSystem(FramePhase.Update, _update);
    }

    public string? Path { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool Loop { get; set; }
    public double Time => _time;
    public double Length => _info?.Duration ?? 0;
    /// <summary>
    /// The texture object outlives Close for reuse, so it is hidden until the newly opened file has
    /// drawn into it.
    /// </summary>
    public Texture2D? Texture => _firstFrameRaised ? _texture : null;

    /// <summary>The frame rate of the open file; 0 until it is probed.</summary>
    public double FrameRate => _info?.FrameRate ?? 0;

    /// <summary>Frames shown since the file was opened or sought (for diagnostics and benchmarks).</summary>
    public long FramesShown { get; private set; }

    public event Action<IVideoPlayer, VideoPlayerEventType, int>? EventRaised;

    public void Open(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Path is not null) Close();
        Path = path;
        string probePath = path;
        // The probe waits for a process, so it runs off the main thread. Close drops the task
        // reference, so a late result for a replaced file is ignored.
        _probe = Task.Run(() => VideoFileInfo.Probe(probePath, _ffprobe));
    }

    public void Play()
    {
        if (Path is null || IsPlaying) return;
        IsPlaying = true;
        // Before the probe is done there is nothing to start yet; IsPlaying is set already, and
        // Update starts the session when the result arrives.
        if (_session is null && _info is not null) StartSession(_time);
        if (_streamOpen) Raylib.ResumeAudioStream(_stream);
        Raise(VideoPlayerEventType.Started);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (_streamOpen) Raylib.PauseAudioStream(_stream);
    }

    public void Seek(double seconds)
    {
        if (Path is null) return;
        _time = Math.Clamp(seconds, 0, Math.Max(0, Length));
        // A seek shows the picture there, so a paused player stops at the right frame.
        _wantFrame = true;
        // A running session cannot jump, so a new one is started at the position. Without a probe
        // result, _wantFrame leaves this to Update.
        if (_info is not null) StartSession(_time);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (Path is not null) Close();
        _disposed = true;
        _engine.RemoveSystem(FramePhase.Update, _update);
    }

    private void Close()
    {
        // Closing is raised before anything is reset, so handlers can still read Path, Time and
        // Texture.
        Raise(VideoPlayerEventType.Closing);
        StopSession();
        IsPlaying = false;
        _info = null;
        _probe = null;
        _firstFrameRaised = false;
        _wantFrame = false;
        _buffering = false;
        _time = 0;
        Path = null;
    }

    private void Update()
    {
        if (_probe is { IsCompleted: true } probe)
        {
            // Cleared first so that the result is handled once. The task is complete, so reading
            // Result below does not block.
            _probe = null;
            if (probe.IsFaulted)
            {
                Log.Error($"VideoPlayer::ERROR: cannot play {Path}: {probe.Exception?.InnerException?.Message}");
                Raise(VideoPlayerEventType.Error, -1);
                return;
            }
            _info = probe.Result;
            Raise(VideoPlayerEventType.Prepared);
            // Decoding starts when the picture is wanted: a file opened and never played costs no decoder.
            if (IsPlaying || _wantFrame) StartSession(_time);
        }
        if (_session is not { } s || _info is not { } info) return;
        FeedAudio(s);

        // The clock runs once the session's first picture is up, so a slow start skips nothing.
        if (IsPlaying && !_buffering && _shownFrame >= 0) _time += _engine.Clock.UnscaledDeltaTimeAsDouble;
        // The frame due now: one is shown at once after opening or seeking, even when paused.
        long due = (long)Math.Floor((_time - s.Start) * info.FrameRate + 1e-6);
        // At 30 fps, 0.1 s after the start makes frame 3 due; the small addition keeps a product
        // of 2.9999999 from being floored to 2. Before the first picture at least frame 0 is due,
        // which is what a paused seek shows.
        if (_shownFrame < 0) due = Math.Max(due, 0);
        bool shown = false;
        // Catches up by taking late frames off the queue and uploading just the due one or the
        // last one available. With frame 3 shown, 6 due and 4 and 5 queued, 4 is dropped and 5 is
        // shown, and the player still counts as behind.
        while (_shownFrame < due && s.Frames.Reader.TryRead(out var frame))
        {
            _shownFrame++;
            if (_shownFrame == due || !s.Frames.Reader.TryPeek(out _)) Show(frame, s);
            // The array may go back to the pool here because Show has copied its pixels.
            ArrayPool<byte>.Shared.Return(frame);
            shown = true;
        }
        if (shown && _buffering)
        {
            _buffering = false;
            Raise(VideoPlayerEventType.FinishedBuffering);
        }
        if (shown && _sessionFirstFrame)
        {
            _sessionFirstFrame = false;
            Log.Info($"VideoPlayer: showing {System.IO.Path.GetFileName(Path)} from {s.Start.ToString("0.00", CultureInfo.InvariantCulture)} s ({s.Width} x {s.Height}, {info.FrameRate:0.##} fps)");
        }
        // Nothing is missing at this point; the code below deals with a due frame that the queue
        // could not supply.
        if (_shownFrame >= due) return;

        if (s.Decoder.IsCompleted)
        {
            // A nonzero code is a decoding failure. ReadFrames sets the code before its task
            // completes, so it is readable once IsCompleted is true.
            if (s.ExitCode is int code and not 0)
            {
                Log.Error($"VideoPlayer::ERROR: decoding {Path} failed (exit code {code})");
                StopSession();
                Raise(VideoPlayerEventType.Error, code);
                return;
            }
            // The end is reported during playback alone; a paused player that sought to the end
            // stays quiet.
            if (!IsPlaying) return;
            // The end of the file.
            Raise(VideoPlayerEventType.LoopPointReached);
            // Loop is read after the handlers have run, so one of them can still change it.
            if (Loop)
            {
                _time = 0;
                StartSession(0);
            }
            else
            {
                IsPlaying = false;
                if (_streamOpen) Raylib.PauseAudioStream(_stream);
            }
            return;
        }
        // The decoder is alive but late. Setting _buffering stops the clock until a frame arrives,
        // so the picture resumes where it stood instead of skipping ahead.
        if (IsPlaying && !_buffering && _shownFrame >= 0)
        {
            _buffering = true;
            Raise(VideoPlayerEventType.StartedBuffering);
        }
    }

    private void Show(byte[] frame, Session s)
    {
        if (_texture is null || _texture.Width != s.Width || _texture.Height != s.Height)
            _texture = new Texture2D(s.Width, s.Height) { Name = "video" };
        // A pooled array can be longer than asked for, so the copy is limited to FrameBytes.
        MemoryMarshal.Cast<byte, Color32>(frame.AsSpan(0, s.FrameBytes)).CopyTo(_texture.Pixels);
        _texture.Apply();
        FramesShown++;
        if (!_firstFrameRaised)
        {
            // Set before the event, since Texture returns null until then and handlers will want
            // to read it.
            _firstFrameRaised = true;
            Raise(VideoPlayerEventType.FirstFrameReady);
        }
    }

    /// <summary>
    /// Replaces any running session with one that decodes from start, in seconds. It needs _info
    /// and Path to be set.
    /// </summary>
    private void StartSession(double start)
    {
        StopSession();
        var info = _info!;
        var (w, h) = Fit(info.Width, info.Height, _maxSize.Width, _maxSize.Height);
        var session = new Session(start, w, h);
        // ffmpeg expects a decimal point whatever the system's language: 12.3456 becomes "12.346".
        string at = start.ToString("0.###", CultureInfo.InvariantCulture);
        // Scaling to exactly w by h matters: the raw output has no frame headers, so ReadFrames
        // cuts it by FrameBytes alone. The vflip delivers the rows bottom first.
        session.Video = StartProcess(["-hide_banner", "-loglevel", "error", "-nostdin", "-ss", at, "-i", Path!, "-an",
            "-vf", $"scale={w}:{h},vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        // StopSession has already cleared _session, so after this error Update has nothing to do.
        if (session.Video is null)
        {
            Raise(VideoPlayerEventType.Error, -1);
            return;
        }
        session.Decoder = Task.Run(() => ReadFrames(session));
        // Sound is optional: without an audio track, a ready device or a second process the
        // picture plays alone.
        if (info.HasAudio && Raylib.IsAudioDeviceReady())
        {
            session.Audio = StartProcess(["-hide_banner", "-loglevel", "error", "-nostdin", "-ss", at, "-i", Path!, "-vn",
                "-f", "f32le", "-ac", AudioChannels.ToString(), "-ar", AudioRate.ToString(), "pipe:1"]);
            if (session.Audio is not null)
            {
                session.AudioReader = Task.Run(() => ReadAudio(session));
                OpenStream();
            }
        }
        _session = session;
        _sessionFirstFrame = true;
        // Makes the next Update show the first queued frame and hold the clock until it has.
        _shownFrame = -1;
        _buffering = false;
        FramesShown = 0;
    }

    private void StopSession()
    {
        if (_session is not { } s) return;
        _session = null;
        // Cancelling wakes tasks that wait on a full channel, and killing the processes ends reads
        // that wait on a pipe. Both must happen before the waits below.
        s.Cancel.Cancel();
        foreach (var p in new[] { s.Video, s.Audio })
        {
            if (p is null) continue;
            ChildProcesses.Kill(p);
            ChildProcesses.Remove(p);
        }
        // Gives each reader up to two seconds before its process is disposed. Wait wraps a task's
        // failure in AggregateException, which does not matter during a stop.
        try { s.Decoder.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        try { s.AudioReader?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        while (s.Frames.Reader.TryRead(out var f)) ArrayPool<byte>.Shared.Return(f);
        s.Video?.Dispose();
        s.Audio?.Dispose();
        CloseStream();
    }

    /// <summary>
    /// Starts ffmpeg with its output on a pipe and registers it with ChildProcesses; null, after
    /// logging, when the program cannot be started.
    /// </summary>
    private Process? StartProcess(string[] args)
    {
        var start = new ProcessStartInfo(_ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = new Process { StartInfo = start };
        // The text is thrown away, but the pipe still has to be read or ffmpeg could block on it.
        p.ErrorDataReceived += (_, _) => { };
        try
        {
            p.Start();
        }
        catch (Win32Exception e)
        {
            p.Dispose();
            Log.Error($"VideoPlayer::ERROR: cannot start '{_ffmpeg}' to play the video: {e.Message}");
            return null;
        }
        ChildProcesses.Add(p);
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Runs as a background task: cuts the video pipe into frames, queues them, then records the
    /// exit code. Ownership of each rented array passes to the reader of the queue.
    /// </summary>
    private async Task ReadFrames(Session s)
    {
        var stream = s.Video!.StandardOutput.BaseStream;
        try
        {
            while (!s.Cancel.IsCancellationRequested)
            {
                byte[] frame = ArrayPool<byte>.Shared.Rent(s.FrameBytes);
                int filled = 0;
                // A pipe returns a frame in pieces, so reads are repeated until it is whole.
                while (filled < s.FrameBytes)
                {
                    int n = await stream.ReadAsync(frame.AsMemory(filled, s.FrameBytes - filled), s.Cancel.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    filled += n;
                }
                // The stream ended, either between frames or within one; an incomplete picture is
                // not queued.
                if (filled < s.FrameBytes)
                {
                    ArrayPool<byte>.Shared.Return(frame);
                    break;
                }
                // Waits while the queue is full, which ties the decoder's speed to playback.
                await s.Frames.Writer.WriteAsync(frame, s.Cancel.Token).ConfigureAwait(false);
            }
            await s.Video.WaitForExitAsync(s.Cancel.Token).ConfigureAwait(false);
            s.ExitCode = s.Video.ExitCode;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    private async Task ReadAudio(Session s)
    {
        var stream = s.Audio!.StandardOutput.BaseStream;
        var buffer = new byte[AudioChunkFrames * AudioChannels * 4];
        try
        {
            while (!s.Cancel.IsCancellationRequested)
            {
                int filled = 0;
                while (filled < buffer.Length)
                {
                    int n = await stream.ReadAsync(buffer.AsMemory(filled), s.Cancel.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    filled += n;
                }
                if (filled == 0) break;
                // A new array each time, because FeedAudio keeps the chunk it takes as its own
                // buffer. A short last chunk leaves the rest at zero, which is silence.
                var chunk = new float[AudioChunkFrames * AudioChannels];
                MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, filled / 4 * 4)).CopyTo(chunk);
                await s.AudioChunks.Writer.WriteAsync(chunk, s.Cancel.Token).ConfigureAwait(false);
                if (filled < buffer.Length) break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    private unsafe void FeedAudio(Session s)
    {
        if (!_streamOpen) return;
        // Refills each buffer that Raylib has finished with, so a slow frame can be followed by
        // more than one refill.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            // When paused the channel is not touched, so no sound is lost; silence is sent
            // instead, as it is when the reader has fallen behind.
            if (!IsPlaying || !s.AudioChunks.Reader.TryRead(out var chunk)) Array.Clear(_audioChunk);
            else _audioChunk = chunk;
            fixed (float* p = _audioChunk) Raylib.UpdateAudioStream(_stream, p, AudioChunkFrames);
        }
        if (IsPlaying && !Raylib.IsAudioStreamPlaying(_stream)) Raylib.PlayAudioStream(_stream);
    }

    private void OpenStream()
    {
        if (_streamOpen) return;
        // The size applies to streams created afterwards, so it must be set before
        // LoadAudioStream.
        Raylib.SetAudioStreamBufferSizeDefault(AudioChunkFrames);
        _stream = Raylib.LoadAudioStream(AudioRate, 32, AudioChannels);
        _streamOpen = Raylib.IsAudioStreamValid(_stream);
        // A session started by a seek while paused must stay silent until Play resumes the stream.
        if (_streamOpen && !IsPlaying) Raylib.PauseAudioStream(_stream);
    }

    private void CloseStream()
    {
        if (!_streamOpen) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _streamOpen = false;
    }

    /// <summary>The largest even size of the video's shape within the maximum (never larger than the video).</summary>
    public static (int Width, int Height) Fit(int width, int height, int maxWidth, int maxHeight)
    {
        // 1920 x 1080 within 1080 x 2400 gives a scale of 0.5625 and so 1080 x 607.5, rounded to
        // 608. Clearing the lowest bit makes odd sizes even, and a very thin picture keeps at
        // least 2 pixels. Width and height must not be zero.
        double scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        int w = Math.Max(2, (int)Math.Round(width * scale) & ~1), h = Math.Max(2, (int)Math.Round(height * scale) & ~1);
        return (w, h);
    }

    /// <summary>
    /// Handlers run inside the call, so they may call back into the player before the raising
    /// method goes on.
    /// </summary>
    private void Raise(VideoPlayerEventType type, int code = 0) => EventRaised?.Invoke(this, type, code);

    /// <summary>
    /// One run of the decoders from a start position, with what the main thread and the two reader
    /// tasks share.
    /// </summary>
    private sealed class Session(double start, int width, int height)
    {
        public readonly double Start = start;
        public readonly int Width = width;
        public readonly int Height = height;
        public readonly int FrameBytes = width * height * 4;
        public readonly Channel<byte[]> Frames = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(QueuedFrames) { SingleReader = true, SingleWriter = true });
        /// <summary>
        /// 32 chunks of 2048 frames hold about 1.4 s of sound.
        /// </summary>
        public readonly Channel<float[]> AudioChunks = Channel.CreateBounded<float[]>(new BoundedChannelOptions(32) { SingleReader = true, SingleWriter = true });
        public readonly CancellationTokenSource Cancel = new();
        public Process? Video;
        public Process? Audio;
        public Task Decoder = Task.CompletedTask;
        public Task? AudioReader;
        /// <summary>
        /// An int? cannot be volatile but a reference can, so the code is boxed to pass it from the
        /// decoder task to the main thread. Null means that no exit code was recorded.
        /// </summary>
        public volatile object? ExitCodeBox;
        public int? ExitCode
        {
            get => ExitCodeBox as int?;
            set => ExitCodeBox = value;
        }
    }
}
