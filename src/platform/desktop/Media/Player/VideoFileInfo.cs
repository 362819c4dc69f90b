/*
 * Runs ffprobe on a video file and turns its key=value output into a small record. Probe blocks
 * until the process is done, so it belongs on a background thread. It takes the size and rate from
 * the first video stream that gives them, notes whether an audio stream exists, and throws when
 * there is no usable picture.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kestrel.Platform.Desktop.Media.Player;

/// <summary>What ffprobe says about a video file: picture size, frame rate, length and whether it has sound.</summary>
internal sealed record VideoFileInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio)
{
    /// <summary>Probes the file; throws <see cref="InvalidDataException"/> when it has no playable picture.</summary>
    public static VideoFileInfo Probe(string path, string ffprobe = "ffprobe")
    {
        var start = new ProcessStartInfo(ffprobe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // Asks for bare lines such as codec_type=video or width=1920, without section headers
        // around them.
        foreach (string a in new[] { "-v", "error", "-show_entries", "stream=codec_type,width,height,r_frame_rate:format=duration", "-of", "default=nw=1", path })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidDataException("ffprobe did not start");
        // The error pipe is read in parallel with the output; reading one to its end first could
        // block ffprobe on the other when it fills up.
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15_000))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidDataException("ffprobe did not answer");
        }
        if (p.ExitCode != 0) throw new InvalidDataException($"not a playable video: {errors.Result.Trim()}");
        int w = 0, h = 0;
        double rate = 0, duration = 0;
        bool audio = false, video = false;
        string? type = null;
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first equals sign only, so a value may contain others.
            var kv = line.Split('=', 2);
            if (kv.Length != 2) continue;
            switch (kv[0])
            {
                case "codec_type":
                    // The type applies to the lines that follow until the next codec_type, so
                    // width, height and rate are credited to the right stream.
                    type = kv[1];
                    audio |= type == "audio";
                    video |= type == "video";
                    break;
                // The zero check keeps the first video stream's value when a file holds several,
                // such as a cover image after the film.
                case "width" when type == "video" && w == 0: int.TryParse(kv[1], out w); break;
                case "height" when type == "video" && h == 0: int.TryParse(kv[1], out h); break;
                case "r_frame_rate" when type == "video" && rate == 0:
                    var parts = kv[1].Split('/');
                    // The rate is a fraction: 30000/1001 gives about 29.97. A zero denominator, as
                    // in 0/0, leaves the rate at 0.
                    if (parts.Length == 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out double n) &&
                        double.TryParse(parts[1], CultureInfo.InvariantCulture, out double d) && d > 0)
                        rate = n / d;
                    break;
                // Text that is not a number sets the duration to 0.
                case "duration": double.TryParse(kv[1], CultureInfo.InvariantCulture, out duration); break;
            }
        }
        // Size and rate are required because the player divides by the size and times frames by
        // the rate. A missing duration is accepted and stays 0.
        if (!video || w < 1 || h < 1 || rate <= 0) throw new InvalidDataException("the file has no video picture");
        return new VideoFileInfo(w, h, rate, duration, audio);
    }
}
