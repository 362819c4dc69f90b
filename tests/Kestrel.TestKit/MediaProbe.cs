using System.Diagnostics;
using System.Globalization;

namespace Kestrel.TestKit;

/// <summary>What ffprobe says about a video file's picture track, and single frames decoded by ffmpeg.</summary>
public sealed record MediaProbe(string Codec, int Width, int Height, double FrameRate, int Frames, double Duration)
{
    public static bool ToolsAvailable { get; } = Runs("ffmpeg") && Runs("ffprobe");

    public const string ToolsMissing = "Needs ffmpeg and ffprobe on the PATH (apt-get install ffmpeg).";

    public static MediaProbe Of(string file)
    {
        string output = Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-count_frames",
            "-show_entries", "stream=codec_name,width,height,r_frame_rate,nb_read_frames:format=duration", "-of", "default=nw=1", file);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        var rate = values["r_frame_rate"].Split('/');
        return new MediaProbe(values["codec_name"], int.Parse(values["width"], CultureInfo.InvariantCulture),
            int.Parse(values["height"], CultureInfo.InvariantCulture),
            double.Parse(rate[0], CultureInfo.InvariantCulture) / double.Parse(rate[1], CultureInfo.InvariantCulture),
            int.Parse(values["nb_read_frames"], CultureInfo.InvariantCulture), double.Parse(values["duration"], CultureInfo.InvariantCulture));
    }

    /// <summary>The RGB bytes (top row first) of the frame at the given time.</summary>
    public static byte[] FrameRgb(string file, double seconds)
    {
        string raw = Path.ChangeExtension(file, $".{seconds.ToString("0.00", CultureInfo.InvariantCulture)}.rgb");
        Run("ffmpeg", "-v", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", file,
            "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", raw);
        return File.ReadAllBytes(raw);
    }

    /// <summary>Writes the frame at the given time as a PNG.</summary>
    public static void SaveFrame(string file, double seconds, string png) =>
        Run("ffmpeg", "-v", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", file, "-frames:v", "1", png);

    private static bool Runs(string tool)
    {
        try
        {
            Run(tool, "-version");
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {errors}");
        return output.Result;
    }
}
