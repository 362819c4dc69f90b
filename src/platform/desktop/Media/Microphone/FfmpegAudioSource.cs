/*
 * Records the default microphone by running ffmpeg as a child process and passing its output on as
 * samples. Begin starts the process and a background thread; on that thread Read gathers raw bytes
 * into fixed 20 ms buffers and hands each to Deliver. End kills the process, which closes the pipe
 * and so lets the thread finish. DetectFormat gives the format name that the constructor takes and
 * that ffmpeg receives after -f.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>
/// The desktop's default capture source: an ffmpeg process records it (PulseAudio or ALSA) and
/// writes 32-bit float samples to its standard output, which a thread reads in 20 ms buffers.
/// </summary>
internal sealed class FfmpegAudioSource : AudioInputSource
{
    public const int Rate = 48000;
    private readonly string _format;
    private readonly string _executable;
    private Process? _process;
    private Thread? _reader;

    public FfmpegAudioSource(string format, string executable = "ffmpeg")
        : base(format == "pulse" ? "Default microphone (PulseAudio)" : "Default microphone (ALSA)", Rate, 1)
    {
        _format = format;
        _executable = executable;
    }

    /// <summary>
    /// The capture system of this desktop: PulseAudio when its server can be reached, else ALSA
    /// when a sound card has a capture device; null when there is neither.
    /// </summary>
    public static string? DetectFormat()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // A set PULSE_SERVER or an existing socket file at pulse/native in the runtime directory
        // counts as PulseAudio; no connection is tried here.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) ||
            !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "pulse", "native")))
            return "pulse";
        try
        {
            if (File.Exists("/proc/asound/pcm") && File.ReadLines("/proc/asound/pcm").Any(l => l.Contains("capture", StringComparison.OrdinalIgnoreCase)))
                return "alsa";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    protected override void Begin()
    {
        var start = new ProcessStartInfo(_executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // Each argument goes in by itself, so none needs quoting. The -ac and -ar values must
        // match the channel count and rate given to the base constructor, and f32le must match the
        // cast in Read.
        foreach (string a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-f", _format, "-i", "default",
                     "-ac", "1", "-ar", Rate.ToString(), "-f", "f32le", "pipe:1" })
            start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) Log.Info("Microphone: " + line); };
        try
        {
            process.Start();
        }
        catch (Win32Exception e)
        {
            // When ffmpeg cannot be started, _process stays null, so a later End returns at once.
            process.Dispose();
            Log.Error($"Microphone::ERROR: cannot start '{_executable}' to record sound: {e.Message}");
            return;
        }
        ChildProcesses.Add(process);
        // The error pipe has to be drained, or ffmpeg would block once it is full.
        process.BeginErrorReadLine();
        _process = process;
        _reader = new Thread(() => Read(process)) { IsBackground = true, Name = "microphone: ffmpeg" };
        _reader.Start();
    }

    private void Read(Process process)
    {
        var stream = process.StandardOutput.BaseStream;
        // 48000 / 50 = 960 samples of 4 bytes, so 3840 bytes hold 20 ms.
        var bytes = new byte[Rate / 50 * 4];
        var samples = new float[bytes.Length / 4];
        int filled = 0;
        try
        {
            int n;
            // A pipe read may return any part of the buffer, so reading goes on at filled until
            // all 3840 bytes are there. A shorter rest at the end of the stream is not delivered.
            while ((n = stream.Read(bytes, filled, bytes.Length - filled)) > 0)
            {
                filled += n;
                int whole = filled / 4 * 4;
                if (whole < bytes.Length) continue;
                MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole)).CopyTo(samples);
                Deliver(samples.AsSpan(0, whole / 4));
                filled = 0;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    protected override void End()
    {
        // A second End, or one after a failed start, finds no process and does nothing.
        if (_process is not { } p) return;
        _process = null;
        // The kill must come before the Join: the thread may be blocked in Read until the pipe
        // closes. The process is disposed last, after the thread has had up to two seconds to
        // leave it.
        ChildProcesses.Kill(p);
        _reader?.Join(TimeSpan.FromSeconds(2));
        _reader = null;
        ChildProcesses.Remove(p);
        p.Dispose();
    }
}
