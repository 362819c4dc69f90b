/*
 * Runs the app in a real window through FaultRun while something around it fails: the drawing, the
 * script's time, the log, the disk or the encoder. Each test prepares the fault first, then starts
 * the app with a script or --quit-after so that it ends by itself. The exit code and standard
 * error are judged afterwards, and for photos also the files left behind.
 */
using System.Text.Json.Nodes;
using Kestrel.App.Soak;
using Kestrel.Integration.Tests.App;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform.Rendering;
using Kestrel.TestKit;

namespace Kestrel.Integration.Tests.Faults;

/// <summary>Faults met while the application runs in its window: it says what went wrong, goes on where it can and keeps its exit code.</summary>
[Collection(DisplayCollection.Name)]
public class WindowFaultTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    /// <summary>
    /// "fifo" and "folder" are keywords that the test replaces with paths in its own temporary
    /// folder; any other value is used as the path itself.
    /// </summary>
    public static TheoryData<string, string> Drawings() => new()
    {
        { "/dev/zero", "'/dev/zero' is not a regular file (a device, pipe or socket)" },
        { "fifo", "is not a regular file (a device, pipe or socket)" },
        { "folder", "is a folder, not a drawing file" },
    };

    /// <summary>A device used to run the app out of memory, and a pipe held it before its first frame.</summary>
    [DisplayTheory]
    [MemberData(nameof(Drawings))]
    public void A_drawing_that_is_no_regular_file_is_refused_and_the_app_runs_on(string kind, string message)
    {
        var dir = FaultRun.TempDir("drawing");
        string path = kind switch { "fifo" => FaultRun.Fifo(dir), "folder" => dir, _ => kind };
        var run = FaultRun.Run(Timeout, display: true, null, "--drawing", path, "--quit-after", "2", "--data-dir", dir);
        // Exit code 0 shows that the app went on to its --quit-after end although the drawing was
        // refused.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Drawing::ERROR: " , run.Errors);
        Assert.Contains(message, run.Errors);
    }

    [DisplayFact]
    public void A_script_cut_short_by_quit_after_exits_with_code_3()
    {
        var dir = FaultRun.TempDir("cut");
        var script = Path.Combine(dir, "long.json");
        // The first wait of 60 s is far longer than the 1.5 s limit, so the cut falls in step 1,
        // counted from 1, and the second step is not reached.
        File.WriteAllText(script, """[{"do": "wait", "seconds": 60}, {"do": "wait", "seconds": 1}]""");
        var run = FaultRun.Run(Timeout, display: true, null, "--script", script, "--quit-after", "1.5", "--data-dir", dir);
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("kestrel: the script was cut short: --quit-after 1.5 s was reached during step 1 (wait)", run.Errors);
    }

    /// <summary>A log on a full disk used to throw at exit and abort the process (134), losing the exit code.</summary>
    [DisplayFact]
    public void A_log_on_a_full_disk_keeps_the_exit_code_and_says_what_was_lost()
    {
        // On Linux, /dev/full can be opened, but writes to it fail with "no space left"; where it
        // is absent the test passes without checking.
        if (!File.Exists("/dev/full")) return;
        var dir = FaultRun.TempDir("full-log");
        var script = Path.Combine(dir, "fails.json");
        // This wait cannot succeed and gives up after 0.5 s, so the script itself fails. The
        // expected 3 is that failure's code, which the log's write errors must not replace.
        File.WriteAllText(script, """[{"do": "waitLog", "contains": "never logged", "timeout": 0.5}]""");
        var run = FaultRun.Run(Timeout, display: true, null, "--log", "/dev/full", "--script", script, "--data-dir", dir);
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Matches(@"kestrel: \d+ log lines could not be written to /dev/full: ", run.Errors);
    }

    [SmallDiskFact]
    public void A_data_folder_on_a_read_only_disk_is_refused_with_a_reason()
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        using var disk = SmallDisk.Mount(64, readOnly: true);
        var run = FaultRun.Run(Timeout, display: true, null, "--data-dir", disk.Path, "--quit-after", "2");
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"kestrel: cannot use the data folder {disk.Path}: Read-only file system", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    /// <summary>
    /// The photo on a full disk is refused; no truncated temporary copy stays behind, and the log's
    /// failure does not abort the exit.
    /// </summary>
    [SmallDiskFact]
    public void A_photo_on_a_full_disk_is_refused_and_nothing_truncated_is_left()
    {
        Assert.True(VirtualDisplay.Ensure(), DisplayFactAttribute.NoDisplay);
        using var disk = SmallDisk.Mount(512);
        // The folders are made while there is still room, so that the full disk is met when
        // writing the photo rather than when creating its album.
        foreach (var d in new[] { "logs", "cache", Path.Combine("Pictures", "Kestrel Carving") })
            Directory.CreateDirectory(Path.Combine(disk.Path, d));
        // The script lives outside the small disk, which leaves that disk to the app's data alone.
        var scriptDir = FaultRun.TempDir("full-photo");
        var script = FaultRun.ScriptToCapture(scriptDir, SoakScript.TapNode("Capture Button"), SoakScript.WaitLog("could not write the photo", 20));
        // Filling comes after the folders exist and before the app starts.
        disk.Fill();

        var run = FaultRun.Run(Timeout, display: true, null, "--script", script, "--data-dir", disk.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("CaptureMedia::ERROR: could not write the photo", run.Errors);
        // A PNG that is still present must decode completely; finding none passes too.
        foreach (var file in Directory.GetFiles(disk.Path, "*.png", SearchOption.AllDirectories))
            Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out _, out var error), $"{file} is left truncated: {error?.Message}");
    }

    [VideoFact]
    public void Without_ffmpeg_a_video_fails_with_a_reason_and_photos_still_work()
    {
        var dir = FaultRun.TempDir("no-ffmpeg");
        // With this empty folder as its whole PATH the app finds no ffmpeg. Starting dotnet is not
        // affected, since its name is looked up with the test process's own PATH.
        var emptyPath = Directory.CreateDirectory(Path.Combine(dir, "bin")).FullName;
        // Holding the button asks for a video, tapping it for a photo. The script waits for the
        // recording error before tapping, so the photo is taken after the failure and proves that
        // capture still works.
        var script = FaultRun.ScriptToCapture(dir,
            new JsonObject { ["do"] = "holdNode", ["name"] = "Capture Button", ["seconds"] = 1.5 },
            SoakScript.WaitLog("CaptureMedia::ERROR", 20),
            SoakScript.Wait(1),
            SoakScript.TapNode("Capture Button"),
            SoakScript.WaitLog(SoakScript.PhotoSaved, 20));
        var run = FaultRun.Run(Timeout, display: true, new Dictionary<string, string?> { ["PATH"] = emptyPath }, "--script", script, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("CaptureMedia::ERROR: could not start recording", run.Errors);
        // Exactly one PNG is expected, from the single tap; the failed recording must not add
        // another.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "Pictures", "Kestrel Carving"), "*.png"));
    }
}
