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
/// and encodes H.264. The main thread only copies each frame into a bounded queue; a background
/// writer feeds the pipe, so a slow encoder costs frames, never the frame loop. Output is at a
/// constant frame rate: each committed frame fills the output frames up to its timestamp
/// (repeated when frames come slower than the rate, dropped when faster), so the video lasts as
/// long as the recording did.
/// </summary>
public sealed class FfmpegVideoRecorder : IVideoRecorder
{
    // Enough to ride out an encoder hiccup without holding seconds of full-size frames.
    private const int QueueCapacity = 8;
    private const int StderrLines = 20;
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Channel<(byte[] Buffer, int Repeat)> _queue;
    private readonly Task _writer;
    private readonly Queue<string> _stderr = new();
    private readonly int _frameBytes;
    private long _framesQueued;
    // The newest frame that found the queue full; it goes in at the finish so the video keeps its end.
    private (byte[] Buffer, int Repeat)? _pending;
    private volatile string? _failure;
    private Task<string>? _finishing;
    private bool _disposed;

    public FfmpegVideoRecorder(VideoRecorderSettings settings, string executable = "ffmpeg")
    {
        if (settings.Width < 2 || settings.Height < 2)
            throw new VideoRecorderException($"cannot record a {settings.Width} x {settings.Height} video");
        if (settings.HasAudio)
            throw new VideoRecorderException("the desktop recorder writes video only; audio tracks are not supported");
        Settings = settings;
        _frameBytes = settings.Width * settings.Height * 4;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(settings.OutputPath));
        if (folder is not null) Directory.CreateDirectory(folder);

        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string argument in Arguments(settings)) start.ArgumentList.Add(argument);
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
            throw new VideoRecorderException($"cannot start '{executable}' to encode the video ({e.Message}); install ffmpeg to record videos", e);
        }
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        _queue = Channel.CreateBounded<(byte[], int)>(new BoundedChannelOptions(QueueCapacity)
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _writer = Task.Run(WriteFramesAsync);
    }

    public VideoRecorderSettings Settings { get; }

    public bool Failed => _failure is not null;

    public string? FailureReason => _failure;

    /// <summary>Frames the encoder will receive so far, repeats included.</summary>
    public long FramesQueued => Interlocked.Read(ref _framesQueued);

    /// <summary>The ffmpeg command line for a recording; odd sizes lose their last row or column (yuv420p needs even ones).</summary>
    public static IReadOnlyList<string> Arguments(VideoRecorderSettings s)
    {
        int evenWidth = s.Width & ~1, evenHeight = s.Height & ~1;
        // Frames arrive bottom row first.
        string filter = evenWidth == s.Width && evenHeight == s.Height ? "vflip" : $"vflip,crop={evenWidth}:{evenHeight}:0:0";
        return new[]
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.Width}x{s.Height}", "-r", s.FrameRate.ToString(),
            "-i", "-",
            "-an", "-vf", filter,
            "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
            "-b:v", s.BitRate.ToString(), "-g", (s.FrameRate * s.KeyFrameIntervalSeconds).ToString(),
            "-r", s.FrameRate.ToString(), "-movflags", "+faststart",
            "-f", "mp4", s.OutputPath,
        };
    }

    public void CommitFrame(ReadOnlySpan<Color32> pixels, long timestampNanoseconds)
    {
        if (_finishing is not null || _disposed || _failure is not null) return;
        if (pixels.Length != Settings.Width * Settings.Height)
            throw new ArgumentException($"a frame of {pixels.Length} pixels does not fit {Settings.Width} x {Settings.Height}", nameof(pixels));
        // The output frame this one belongs to, counted from 0 at the start of the recording.
        long target = Math.Max(0, timestampNanoseconds) * Settings.FrameRate / 1_000_000_000 + 1;
        long repeat = target - _framesQueued;
        if (repeat <= 0) return;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(_frameBytes);
        MemoryMarshal.AsBytes(pixels).CopyTo(buffer);
        var item = (buffer, (int)Math.Min(repeat, int.MaxValue));
        if (_pending is { } older)
        {
            // This frame covers the older one's time too.
            ArrayPool<byte>.Shared.Return(older.Buffer);
            _pending = null;
        }
        if (_queue.Writer.TryWrite(item))
            Interlocked.Add(ref _framesQueued, repeat);
        else
            _pending = item; // The encoder is behind: the next frame fills the gap, or this one at the finish.
    }

    public Task<string> FinishWriting()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_finishing is not null) return _finishing;
        var last = _pending;
        _pending = null;
        return _finishing = Task.Run(() => FinishAsync(last));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.Writer.TryComplete();
        if (_finishing is null)
        {
            // An abandoned recording: stop the encoder and leave no partial file.
            Kill();
            try { _writer.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            try { File.Delete(Settings.OutputPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        _process.Dispose();
    }

    private async Task WriteFramesAsync()
    {
        Stream stdin = _process.StandardInput.BaseStream;
        try
        {
            await foreach (var (buffer, repeat) in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    if (_failure is null)
                        for (int i = 0; i < repeat; i++)
                            await stdin.WriteAsync(buffer.AsMemory(0, _frameBytes)).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    _failure = $"the encoder stopped taking frames ({StderrTail() ?? e.Message})";
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
            }
        }
        finally
        {
            try { stdin.Close(); } catch (IOException) { }
        }
    }

    private async Task<string> FinishAsync((byte[] Buffer, int Repeat)? last)
    {
        if (last is { } frame)
        {
            await _queue.Writer.WriteAsync(frame).ConfigureAwait(false);
            Interlocked.Add(ref _framesQueued, frame.Repeat);
        }
        _queue.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        using var timeout = new CancellationTokenSource(ExitTimeout);
        try
        {
            await _process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Kill();
            throw new VideoRecorderException($"the encoder did not finish {Settings.OutputPath} within {ExitTimeout.TotalSeconds} s");
        }
        if (_failure is not null) throw new VideoRecorderException(_failure);
        if (_process.ExitCode != 0)
            throw new VideoRecorderException($"the encoder failed with exit code {_process.ExitCode}: {StderrTail() ?? "no message"}");
        if (FramesQueued == 0) throw new VideoRecorderException("no frames were recorded");
        var file = new FileInfo(Settings.OutputPath);
        if (!file.Exists || file.Length == 0) throw new VideoRecorderException($"the encoder wrote no file at {Settings.OutputPath}");
        return file.FullName;
    }

    private string? StderrTail()
    {
        lock (_stderr) return _stderr.Count == 0 ? null : string.Join(" | ", _stderr);
    }

    private void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
    }
}
