using System.Buffers;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading.Channels;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Media;

/// <summary>
/// An MP4 writer on the desktop: an ffmpeg process reads raw RGBA frames on its standard input
/// and, for a video with sound, interleaved float samples through a named pipe, and encodes
/// H.264 and AAC. The main thread only copies each frame into a bounded queue; a background
/// writer feeds the pipe, so a slow encoder costs frames, never the frame loop. Output is at a
/// constant frame rate: each committed frame fills the output frames up to its timestamp
/// (repeated when frames come slower than the rate, dropped when faster), so the video lasts as
/// long as the recording did. Audio is placed by its timestamps too: a gap in the samples
/// becomes silence, so sound stays with the picture.
/// </summary>
/// <remarks>
/// ffmpeg never overwrites a file ("-n"): each recording is given a path of its own. A
/// watchdog ends an encoder that stops taking data for <see cref="StallTimeout"/>, and the whole
/// finish is bounded by <see cref="FinishTimeout"/>; the process is ended with the application.
/// </remarks>
public sealed class FfmpegVideoRecorder : IVideoRecorder
{
    // Enough to ride out an encoder hiccup without holding seconds of full-size frames.
    private const int QueueCapacity = 8;
    public const int MaxFrameBuffers = QueueCapacity + 3;
    private const int StderrLines = 20;
    public const int AudioBitRate = 128_000;

    private readonly Process _process;
    private readonly Channel<(byte[] Buffer, int Repeat)> _queue;
    private readonly Task _writer;
    private readonly Queue<string> _stderr = new();
    private readonly int _frameBytes;
    private readonly Timer _watchdog;
    private readonly string? _audioPipe;
    private readonly Channel<(float[] Samples, int Count, long Timestamp)>? _audio;
    private readonly Task? _audioWriter;
    private volatile bool _audioOpened;
    private long _framesQueued;
    // The newest frame that found the queue full; it goes in at the finish so the video keeps its end.
    private (byte[] Buffer, int Repeat)? _pending;
    private volatile string? _failure;
    // Tick count at which the write in progress began; 0 while no write is waiting on the encoder.
    private long _writeSince;
    private Task<string>? _finishing;
    private bool _disposed;

    public FfmpegVideoRecorder(VideoRecorderSettings settings, string executable = "ffmpeg",
        TimeSpan? stallTimeout = null, TimeSpan? finishTimeout = null, FrameBufferPool? frameBuffers = null)
    {
        _frameBuffers = frameBuffers ?? FrameBufferPool.Shared;
        if (settings.Width < 2 || settings.Height < 2)
            throw new VideoRecorderException($"cannot record a {settings.Width} x {settings.Height} video");
        Settings = settings;
        StallTimeout = stallTimeout ?? TimeSpan.FromSeconds(15);
        FinishTimeout = finishTimeout ?? TimeSpan.FromSeconds(60);
        _frameBytes = settings.InputWidth * settings.InputHeight * 4;
        string output = Path.GetFullPath(settings.OutputPath);
        string folder = Path.GetDirectoryName(output) ?? ".";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VideoRecorderException($"cannot make the folder {folder}: {e.Message}", e);
        }
        if (File.Exists(output))
            throw new VideoRecorderException($"{output} already exists; a recording never writes over another file");
        if (settings.HasAudio)
        {
            _audioPipe = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(output)}.{Guid.NewGuid():N}.pcm");
            try
            {
                Fifo.Create(_audioPipe);
            }
            catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException)
            {
                throw new VideoRecorderException($"cannot make the audio pipe: {e.Message}", e);
            }
        }

        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string argument in Arguments(settings with { OutputPath = output }, _audioPipe)) start.ArgumentList.Add(argument);
        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr)
            {
                _stderr.Enqueue(e.Data);
                while (_stderr.Count > StderrLines) _stderr.Dequeue();
            }
        };
        _process.OutputDataReceived += (_, _) => { };
        try
        {
            _process.Start();
        }
        catch (Win32Exception e)
        {
            _process.Dispose();
            DeletePipe();
            throw new VideoRecorderException($"cannot start '{executable}' to encode the video ({e.Message}); install ffmpeg to record videos", e);
        }
        ChildProcesses.Add(_process);
        // The encoder works behind the app and takes the cores its frames leave idle: at a lower
        // priority it gives way to the renderer's threads instead of holding up the frame. Set
        // before it reads its first frame, so the threads it starts for encoding inherit it.
        ProcessPriority.Lower(_process.Id, EncoderNiceSteps);
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        _queue = Channel.CreateBounded<(byte[], int)>(new BoundedChannelOptions(QueueCapacity)
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _writer = Task.Run(WriteFramesAsync);
        if (_audioPipe is not null)
        {
            _audio = Channel.CreateUnbounded<(float[], int, long)>(new UnboundedChannelOptions { SingleReader = true });
            _audioWriter = Task.Run(WriteAudioAsync);
        }
        _watchdog = new Timer(_ => CheckProgress(), null, TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250));
    }

    public VideoRecorderSettings Settings { get; }

    // How far below the app the encoder runs.
    private const int EncoderNiceSteps = 10;

    // The most an unprivileged process may ask for by default (/proc/sys/fs/pipe-max-size).
    private const int FramePipeBytes = 1 << 20;

    /// <summary>How long the encoder may refuse data before it is taken for hung and ended.</summary>
    public TimeSpan StallTimeout { get; }

    /// <summary>The longest a finish may take, from the call to the encoder's exit.</summary>
    public TimeSpan FinishTimeout { get; }

    public bool Failed => _failure is not null;

    public string? FailureReason => _failure;

    /// <summary>Frames the encoder will receive so far, repeats included.</summary>
    public long FramesQueued => Interlocked.Read(ref _framesQueued);

    /// <summary>Frames waiting in the queue for the encoder (a full queue drops the frames that find it so).</summary>
    public int Backlog => _queue.Reader.Count;

    /// <summary>Sample frames (one sample per channel) handed to the encoder so far, silence included.</summary>
    public long AudioFramesWritten { get; private set; }

    /// <summary>The ffmpeg process's id (for diagnostics and tests).</summary>
    public int ProcessId => _process.Id;

    /// <summary>
    /// The ffmpeg command line for a recording; odd sizes lose their last row or column (yuv420p
    /// needs even ones). With an audio pipe, the samples are read from it as 32-bit floats.
    /// </summary>
    public static IReadOnlyList<string> Arguments(VideoRecorderSettings s, string? audioPipe = null)
    {
        int evenWidth = s.Width & ~1, evenHeight = s.Height & ~1;
        // Frames arrive bottom row first; frames of another size than the video's are scaled to it.
        string filter = s.ScalesFrames ? $"vflip,scale={evenWidth}:{evenHeight}:flags=bicubic"
            : evenWidth == s.Width && evenHeight == s.Height ? "vflip" : $"vflip,crop={evenWidth}:{evenHeight}:0:0";
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-n",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.InputWidth}x{s.InputHeight}", "-r", s.FrameRate.ToString(),
            "-thread_queue_size", "64", "-i", "pipe:0",
        };
        if (audioPipe is not null && s.HasAudio)
        {
            args.AddRange(["-f", "f32le", "-ar", s.AudioSampleRate.ToString(), "-ac", s.AudioChannelCount.ToString(),
                "-thread_queue_size", "1024", "-i", audioPipe, "-map", "0:v:0", "-map", "1:a:0"]);
        }
        else
            args.Add("-an");
        args.AddRange(["-vf", filter,
            "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
            "-b:v", s.BitRate.ToString(), "-g", (s.FrameRate * s.KeyFrameIntervalSeconds).ToString()]);
        if (audioPipe is not null && s.HasAudio)
            args.AddRange(["-c:a", "aac", "-b:a", AudioBitRate.ToString()]);
        args.AddRange(["-r", s.FrameRate.ToString(), "-movflags", "+faststart", "-f", "mp4", s.OutputPath]);
        return args;
    }

    public void CommitFrame(ReadOnlySpan<Color32> pixels, long timestampNanoseconds)
    {
        if (_finishing is not null || _disposed || _failure is not null) return;
        if (pixels.Length != Settings.InputWidth * Settings.InputHeight)
            throw new ArgumentException($"a frame of {pixels.Length} pixels does not fit {Settings.InputWidth} x {Settings.InputHeight}", nameof(pixels));
        var into = BeginFrame(timestampNanoseconds);
        if (into.IsEmpty) return;
        pixels.CopyTo(into);
        EndFrame();
    }

    // The frame being filled between BeginFrame and EndFrame.
    private (byte[] Buffer, int Repeat)? _filling;

    public Span<Color32> BeginFrame(long timestampNanoseconds)
    {
        if (_filling is { } unfinished)
        {
            // A frame begun and never ended is dropped.
            ReturnFrame(unfinished.Buffer);
            _filling = null;
        }
        if (_finishing is not null || _disposed || _failure is not null) return default;
        // The output frame this one belongs to, counted from 0 at the start of the recording: the
        // nearest, so frames stamped a hair before their slot (a clock summing 1/30 s steps) are
        // neither dropped nor doubled.
        long target = (Math.Max(0, timestampNanoseconds) * Settings.FrameRate + 500_000_000) / 1_000_000_000 + 1;
        long repeat = target - _framesQueued;
        if (repeat <= 0) return default;
        byte[] buffer = RentFrame();
        _filling = (buffer, (int)Math.Min(repeat, int.MaxValue));
        return MemoryMarshal.Cast<byte, Color32>(buffer.AsSpan(0, _frameBytes));
    }

    public void EndFrame()
    {
        if (_filling is not { } item) return;
        _filling = null;
        if (_finishing is not null || _disposed || _failure is not null)
        {
            ReturnFrame(item.Buffer);
            return;
        }
        long repeat = item.Repeat;
        if (_pending is { } older)
        {
            // This frame covers the older one's time too.
            ReturnFrame(older.Buffer);
            _pending = null;
        }
        if (_queue.Writer.TryWrite(item))
            Interlocked.Add(ref _framesQueued, repeat);
        else
            _pending = item; // The encoder is behind: the next frame fills the gap, or this one at the finish.
    }

    // Frame buffers come from a pool that outlives the recording: a frame is several megabytes,
    // more than the shared array pool keeps at hand, and at most the queue's capacity plus three
    // are in use at once (queued, being written, waiting for room, being filled).
    private readonly FrameBufferPool _frameBuffers;

    /// <summary>Frame buffers made for this recording so far, none being free to reuse (diagnostics).</summary>
    public int FrameBuffersMade => Volatile.Read(ref _frameBuffersMade);
    private int _frameBuffersMade;

    private byte[] RentFrame()
    {
        byte[] buffer = _frameBuffers.Rent(_frameBytes, out bool made);
        if (made) Interlocked.Increment(ref _frameBuffersMade);
        return buffer;
    }

    private void ReturnFrame(byte[] buffer) => _frameBuffers.Return(buffer);

    public void CommitAudio(ReadOnlySpan<float> samples, long timestampNanoseconds)
    {
        if (_audio is null || samples.IsEmpty || _failure is not null || Volatile.Read(ref _finishing) is not null) return;
        float[] copy = ArrayPool<float>.Shared.Rent(samples.Length);
        samples.CopyTo(copy);
        if (!_audio.Writer.TryWrite((copy, samples.Length, timestampNanoseconds)))
            ArrayPool<float>.Shared.Return(copy);
    }

    public Task<string> FinishWriting()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_finishing is not null) return _finishing;
        var last = _pending;
        _pending = null;
        var finishing = Task.Run(() => FinishAsync(last));
        Volatile.Write(ref _finishing, finishing);
        return finishing;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.Writer.TryComplete();
        _audio?.Writer.TryComplete();
        if (_finishing is null)
        {
            // An abandoned recording: stop the encoder and leave no partial file.
            Kill();
            ReleaseAudioWriter();
            try { _writer.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            try { _audioWriter?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            try { File.Delete(Settings.OutputPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        _watchdog.Dispose();
        DeletePipe();
        ChildProcesses.Remove(_process);
        _process.Dispose();
    }

    private async Task WriteFramesAsync()
    {
        Stream stdin = _process.StandardInput.BaseStream;
        // A frame is megabytes: a pipe larger than the default 64 KB takes it in far fewer
        // hand-overs between this thread and the encoder.
        if (stdin is System.IO.Pipes.PipeStream pipe) Fifo.TryEnlarge(pipe.SafePipeHandle, FramePipeBytes);
        try
        {
            await foreach (var (buffer, repeat) in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    for (int i = 0; i < repeat && _failure is null; i++)
                    {
                        Volatile.Write(ref _writeSince, Environment.TickCount64);
                        await stdin.WriteAsync(buffer.AsMemory(0, _frameBytes)).ConfigureAwait(false);
                        Volatile.Write(ref _writeSince, 0);
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    Fail($"the encoder stopped taking frames ({StderrTail() ?? e.Message})");
                }
                finally
                {
                    Volatile.Write(ref _writeSince, 0);
                    ReturnFrame(buffer);
                }
            }
        }
        finally
        {
            try { stdin.Close(); } catch (IOException) { }
        }
    }

    private async Task WriteAudioAsync()
    {
        var reader = _audio!.Reader;
        FileStream? pipe = null;
        try
        {
            // Blocks until ffmpeg opens its second input; released by ReleaseAudioWriter if it never does.
            pipe = new FileStream(_audioPipe!, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
            _audioOpened = true;
            int channels = Settings.AudioChannelCount, rate = Settings.AudioSampleRate;
            long gapTolerance = rate / 20;
            byte[] silence = new byte[4096 * 4];
            await foreach (var (samples, count, timestamp) in reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    if (_failure is not null) continue;
                    long due = Math.Max(0, timestamp) * rate / 1_000_000_000;
                    Volatile.Write(ref _writeSince, Environment.TickCount64);
                    // A gap in the samples (the device paused, a dropped buffer) becomes silence.
                    for (long missing = due - AudioFramesWritten; missing > gapTolerance;)
                    {
                        int bytes = (int)Math.Min(silence.Length, missing * channels * 4) / (channels * 4) * (channels * 4);
                        if (bytes == 0) break;
                        await pipe.WriteAsync(silence.AsMemory(0, bytes)).ConfigureAwait(false);
                        AudioFramesWritten += bytes / (channels * 4);
                        missing -= bytes / (channels * 4);
                    }
                    int whole = count / channels * channels;
                    WriteSamples(pipe, samples, whole);
                    AudioFramesWritten += whole / channels;
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    Fail($"the encoder stopped taking sound ({StderrTail() ?? e.Message})");
                }
                finally
                {
                    Volatile.Write(ref _writeSince, 0);
                    ArrayPool<float>.Shared.Return(samples);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_disposed) Fail($"the encoder did not open the sound input ({StderrTail() ?? e.Message})");
        }
        finally
        {
            try { pipe?.Dispose(); } catch (IOException) { }
            // Drain what is left so pooled buffers go back.
            while (reader.TryRead(out var rest)) ArrayPool<float>.Shared.Return(rest.Samples);
        }
    }

    private static void WriteSamples(FileStream pipe, float[] samples, int count) =>
        pipe.Write(MemoryMarshal.AsBytes(samples.AsSpan(0, count)));

    private async Task<string> FinishAsync((byte[] Buffer, int Repeat)? last)
    {
        using var timeout = new CancellationTokenSource(FinishTimeout);
        try
        {
            if (last is { } frame && _failure is null)
            {
                await _queue.Writer.WriteAsync(frame, timeout.Token).ConfigureAwait(false);
                Interlocked.Add(ref _framesQueued, frame.Repeat);
            }
            _queue.Writer.TryComplete();
            _audio?.Writer.TryComplete();
            await _writer.WaitAsync(timeout.Token).ConfigureAwait(false);
            if (_audioWriter is not null)
            {
                if (_failure is not null) ReleaseAudioWriter();
                await _audioWriter.WaitAsync(timeout.Token).ConfigureAwait(false);
            }
            await _process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Kill();
            ReleaseAudioWriter();
            string message = $"the encoder did not finish {Settings.OutputPath} within {FinishTimeout.TotalSeconds:0.#} s and was stopped";
            Log.Error("FfmpegVideoRecorder::ERROR: " + message);
            throw new VideoRecorderException(message);
        }
        finally
        {
            _watchdog.Dispose();
            DeletePipe();
        }
        if (_failure is not null) throw new VideoRecorderException(_failure);
        if (_process.ExitCode != 0)
            throw new VideoRecorderException($"the encoder failed with exit code {_process.ExitCode}: {StderrTail() ?? "no message"}");
        if (FramesQueued == 0) throw new VideoRecorderException("no frames were recorded");
        var file = new FileInfo(Settings.OutputPath);
        if (!file.Exists || file.Length == 0) throw new VideoRecorderException($"the encoder wrote no file at {Settings.OutputPath}");
        return file.FullName;
    }

    private void CheckProgress()
    {
        long since = Volatile.Read(ref _writeSince);
        if (since == 0 || _failure is not null) return;
        if (Environment.TickCount64 - since < StallTimeout.TotalMilliseconds) return;
        string message = $"the encoder took no data for {StallTimeout.TotalSeconds:0.#} s and was stopped";
        Log.Error($"FfmpegVideoRecorder::ERROR: {message} (process {SafeId()}, {Settings.OutputPath})");
        Fail(message);
        Kill();
        ReleaseAudioWriter();
    }

    private void Fail(string reason) => Interlocked.CompareExchange(ref _failure, reason, null);

    private string SafeId()
    {
        try { return _process.Id.ToString(); }
        catch (InvalidOperationException) { return "?"; }
    }

    private void ReleaseAudioWriter()
    {
        if (_audioPipe is not null && !_audioOpened) Fifo.ReleaseWriter(_audioPipe);
    }

    private void DeletePipe()
    {
        if (_audioPipe is null) return;
        try { File.Delete(_audioPipe); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string? StderrTail()
    {
        lock (_stderr) return _stderr.Count == 0 ? null : string.Join(" | ", _stderr);
    }

    private void Kill() => ChildProcesses.Kill(_process);
}
