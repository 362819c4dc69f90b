/*
 * Measures video files for tests by running ffprobe and ffmpeg as child processes. Every call goes
 * through Run, which returns standard output or throws when the tool fails. Facts about streams
 * are parsed from ffprobe's text, while pixels and sound are decoded by ffmpeg into raw files next
 * to the video and read back. Those raw files are left in place, so the video's folder must be
 * writable. Tests can look at ToolsAvailable first to see whether both tools run.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kestrel.TestKit;

/// <summary>What ffprobe says about a video file's picture track, and single frames decoded by ffmpeg.</summary>
public sealed record MediaProbe(string Codec, int Width, int Height, double FrameRate, int Frames, double Duration)
{
    /// <summary>
    /// Worked out once, when the type is first initialized; ffprobe is not tried if ffmpeg already
    /// failed.
    /// </summary>
    public static bool ToolsAvailable { get; } = Runs("ffmpeg") && Runs("ffprobe");

    public const string ToolsMissing = "Needs ffmpeg and ffprobe on the PATH (apt-get install ffmpeg).";

    public static MediaProbe Of(string file)
    {
        // With -count_frames ffprobe decodes the track and counts real frames, which is slower
        // than reading the header but does not depend on it.
        string output = Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-count_frames",
            "-show_entries", "stream=codec_name,width,height,r_frame_rate,nb_read_frames:format=duration", "-of", "default=nw=1", file);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        // The rate arrives as a fraction, so 30000/1001 becomes about 29.97.
        var rate = values["r_frame_rate"].Split('/');
        return new MediaProbe(values["codec_name"], int.Parse(values["width"], CultureInfo.InvariantCulture),
            int.Parse(values["height"], CultureInfo.InvariantCulture),
            double.Parse(rate[0], CultureInfo.InvariantCulture) / double.Parse(rate[1], CultureInfo.InvariantCulture),
            int.Parse(values["nb_read_frames"], CultureInfo.InvariantCulture), double.Parse(values["duration"], CultureInfo.InvariantCulture));
    }

    /// <summary>The RGB bytes (top row first) of the frame at the given time.</summary>
    public static byte[] FrameRgb(string file, double seconds)
    {
        // The time becomes part of the name: clip.mp4 at 1.5 s gives clip.1.50.rgb. Times equal to
        // two decimals share a file, which -y overwrites.
        string raw = Path.ChangeExtension(file, $".{seconds.ToString("0.00", CultureInfo.InvariantCulture)}.rgb");
        Run("ffmpeg", "-v", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", file,
            "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", raw);
        return File.ReadAllBytes(raw);
    }

    /// <summary>The audio stream's codec, sample rate and channel count, or null when the file has none.</summary>
    public static (string Codec, int SampleRate, int Channels)? Audio(string file)
    {
        // Expects at most one audio stream, as a second would repeat the keys and ToDictionary
        // throws on duplicates.
        string output = Run("ffprobe", "-v", "error", "-select_streams", "a", "-show_entries",
            "stream=codec_name,sample_rate,channels", "-of", "default=nw=1", file);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        // Without an audio stream ffprobe prints no keys and still succeeds, so the missing codec
        // name is the sign of a silent file.
        if (!values.ContainsKey("codec_name")) return null;
        return (values["codec_name"], int.Parse(values["sample_rate"]), int.Parse(values["channels"]));
    }

    /// <summary>
    /// The frequency of the decoded audio's loudest tone between the given times, in Hz, from its
    /// zero crossings (the first channel, as floats), and its RMS level.
    /// </summary>
    public static (double Frequency, double Rms) Tone(string file, double from, double to)
    {
        string raw = Path.ChangeExtension(file, $".{from.ToString("0.00", CultureInfo.InvariantCulture)}.f32");
        // The sound is mixed down to one channel at 48000 samples a second, the rate that the
        // duration below relies on.
        Run("ffmpeg", "-v", "error", "-y", "-ss", from.ToString(CultureInfo.InvariantCulture), "-t",
            (to - from).ToString(CultureInfo.InvariantCulture), "-i", file, "-vn", "-ac", "1", "-ar", "48000",
            "-f", "f32le", raw);
        var bytes = File.ReadAllBytes(raw);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        int crossings = 0;
        double sum = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // Only upward crossings count, one per cycle: a 440 Hz tone over 0.5 s gives about
            // 220, and 220 / 0.5 is 440.
            if (samples[i - 1] < 0 && samples[i] >= 0) crossings++;
            sum += samples[i] * (double)samples[i];
        }
        // The length comes from the samples actually decoded, so a range running past the end of
        // the file does not lower the frequency.
        double seconds = samples.Length / 48000.0;
        return (seconds > 0 ? crossings / seconds : 0, samples.Length > 0 ? Math.Sqrt(sum / samples.Length) : 0);
    }

    /// <summary>The times of the picture track's key frames, in seconds.</summary>
    public static double[] KeyFrameTimes(string file) =>
        Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-skip_frame", "nokey", "-show_entries", "frame=pts_time",
                "-of", "csv=p=0", file)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(t => double.Parse(t.Split(',')[0], CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Writes the frame at the given time as a PNG.</summary>
    public static void SaveFrame(string file, double seconds, string png) =>
        Run("ffmpeg", "-v", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", file, "-frames:v", "1", png);

    /// <summary>The mean grey level of every frame of a video, in order.</summary>
    public static double[] GrayLevels(string file)
    {
        var probe = Of(file);
        string raw = Path.ChangeExtension(file, ".gray");
        Run("ffmpeg", "-v", "error", "-y", "-i", file, "-f", "rawvideo", "-pix_fmt", "gray", raw);
        var bytes = File.ReadAllBytes(raw);
        // Grey output has one byte per pixel and no header, so the probed size is what separates
        // the frames: at 4 by 2 pixels, 24 bytes are 3 frames.
        int size = probe.Width * probe.Height;
        return Enumerable.Range(0, bytes.Length / size).Select(f => bytes.AsSpan(f * size, size).ToArray().Average(b => (double)b)).ToArray();
    }

    private static bool Runs(string tool)
    {
        try
        {
            Run(tool, "-version");
            return true;
        }
        catch (Exception)
        {
            // A tool that cannot be started and one that exits with an error both throw, and both
            // count as unavailable.
            return false;
        }
    }

    private static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Passing arguments one by one leaves the quoting to the runtime, so paths with spaces
        // work.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard output is drained in the background while errors are read here. Reading them
        // one after the other could hang, with the tool blocked on a full pipe that nobody
        // empties.
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {errors}");
        return output.Result;
    }
}
