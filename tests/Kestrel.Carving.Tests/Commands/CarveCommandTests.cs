/*
 * Runs the carve command in process and judges it by its exit code, its messages and the files it
 * leaves. Drawing writes a small known picture into a temporary folder, Carve runs the command,
 * and the tests then read pixels back or compare file contents. xUnit builds a new instance for
 * each test, so each has its own folder, which Dispose removes with everything in it. Link, Fifo
 * and the small disk supply conditions that a plain file in that folder can't.
 */
using Kestrel.Carving.Commands;
using Kestrel.Platform.Rendering;
using Kestrel.TestKit;

namespace Kestrel.Carving.Tests.Commands;

public sealed class CarveCommandTests : IDisposable
{
    private static readonly Color32 Paper = new(240, 235, 220, 255);
    private static readonly Color32 Ink = new(20, 20, 30, 255);

    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-carve-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// This name hides System.IO.Path inside the class, so the framework's type has to be written
    /// in full here.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(_dir, name);

    /// <summary>A 20 × 11 sheet of paper with an inked column at x = 4 and a row at y = 7.</summary>
    private string Drawing()
    {
        var t = new Texture2D(20, 11);
        t.Fill(Paper);
        // Column 4 of 20 and row 7 of 11 are both off centre, so a mirrored pattern (column 15) or
        // a flipped one (row 3) would fail the pixel checks.
        for (int y = 0; y < 11; y++) t.SetPixel32(4, y, Ink);
        for (int x = 0; x < 20; x++) t.SetPixel32(x, 7, Ink);
        string file = Path("drawing.png");
        File.WriteAllBytes(file, t.EncodeToPNG());
        return file;
    }

    private static (int Code, string Out, string Err) Carve(params string[] args)
    {
        // The command writes to these instead of the console, so a test can match its messages.
        // The code is the value Run returns, not that of a process.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CarveCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_default_stack_makes_a_padded_two_tone_pattern()
    {
        string output = Path("pattern.png");
        var (code, stdout, stderr) = Carve(Drawing(), "-o", output);

        Assert.True(code == 0, stderr);
        // The canvas is three drawings wide and two high: 3 × 20 = 60 and 2 × 11 = 22.
        Assert.Contains("60x22", stdout);
        var pattern = Texture2D.LoadImage(File.ReadAllBytes(output));
        Assert.Equal((60, 22), (pattern.Width, pattern.Height));
        // Block at (20, (22 − 11) / 2 = 5). Lightness leaves background (1, .2, .6) and ink black;
        // contrast about their mean (.5, .1, .3) by 2.25 gives (1, .325, .975) and black; grey
        // makes the background (1 + .325 + .975) / 3 = .7667 → 196.
        var background = new Color32(196, 196, 196, 255);
        var ink = new Color32(0, 0, 0, 255);
        Assert.Equal(background, pattern.GetPixel32(20, 5));
        // Drawing pixel (4, 3) lies only on the inked column, and (10, 7) on the next line only on
        // the inked row, so each line has its own check.
        Assert.Equal(ink, pattern.GetPixel32(20 + 4, 5 + 3));
        Assert.Equal(ink, pattern.GetPixel32(20 + 10, 5 + 7));
        // The last pixel of the block: 20 + 19 = 39 and 5 + 10 = 15.
        Assert.Equal(background, pattern.GetPixel32(39, 15));
        // The block covers x 20 to 39 and y 5 to 15. The first four points lie one pixel outside
        // its left, right, top and bottom edges, and the last two are corners of the canvas; the
        // padding must be fully transparent.
        foreach (var (x, y) in new[] { (19, 5), (40, 5), (20, 4), (20, 16), (0, 0), (59, 21) })
            Assert.Equal(new Color32(0, 0, 0, 0), pattern.GetPixel32(x, y));
    }

    [Fact]
    public void An_empty_stack_pads_the_picture_unchanged_and_the_order_given_is_kept()
    {
        string output = Path("plain.png");
        Assert.Equal(0, Carve(Drawing(), "-o", output, "--stack", "").Code);
        var pattern = Texture2D.LoadImage(File.ReadAllBytes(output));
        // With no filters the exact paper and ink colours must come through, here at drawing
        // pixels (0, 0) and (4, 3).
        Assert.Equal(Paper, pattern.GetPixel32(20, 5));
        Assert.Equal(Ink, pattern.GetPixel32(24, 8));

        // Grey first, then lightness: the grey image's mid colour splits it into the two lightness colours.
        Assert.Equal(0, Carve(Drawing(), "-o", output, "--stack", "blackNwhite,lightness").Code);
        pattern = Texture2D.LoadImage(File.ReadAllBytes(output));
        // The lightness background (1, .2, .6) times 255 is (255, 51, 153). Had grey run last, the
        // three channels would be equal.
        Assert.Equal(new Color32(255, 51, 153, 255), pattern.GetPixel32(20, 5));
        Assert.Equal(new Color32(0, 0, 0, 255), pattern.GetPixel32(24, 8));
    }

    [Fact]
    public async Task Bad_input_gives_a_clear_error_and_a_non_zero_exit()
    {
        string drawing = Drawing();
        string garbage = Path("notes.png");
        File.WriteAllText(garbage, "not a picture");
        // Arguments the command can't accept give ExitUsage; paths it can't read, decode or write
        // give ExitFailed. The filter '1' has its own case because .NET's enum parsing accepts
        // numbers, so a parser relying on that alone would let it through.
        var cases = new (string[] Args, int Code, string Message)[]
        {
            ([Path("missing.png"), "-o", Path("a.png")], CarveCommand.ExitFailed, "cannot read"),
            ([garbage, "-o", Path("a.png")], CarveCommand.ExitFailed, "is not a usable image"),
            ([drawing, "-o", Path("no/such/dir/a.png")], CarveCommand.ExitFailed, "cannot write"),
            ([drawing, "-o", Path("a.png"), "--stack", "lightness,sepia"], CarveCommand.ExitUsage, "unknown filter 'sepia'"),
            ([drawing, "-o", Path("a.png"), "--stack", "1"], CarveCommand.ExitUsage, "unknown filter '1'"),
            ([drawing], CarveCommand.ExitUsage, "needs -o OUTPUT"),
            (["-o", Path("a.png")], CarveCommand.ExitUsage, "needs an INPUT"),
            ([drawing, "-o"], CarveCommand.ExitUsage, "needs a value"),
            ([drawing, "-o", ""], CarveCommand.ExitUsage, "needs a value"),
            ([drawing, "-o", Path("a.jpg")], CarveCommand.ExitUsage, "must end in .png, not '.jpg'"),
            ([drawing, "-o", Path("a")], CarveCommand.ExitUsage, "must end in .png"),
            ([_dir, "-o", Path("a.png")], CarveCommand.ExitFailed, "it is a folder"),
            (["/dev/zero", "-o", Path("a.png")], CarveCommand.ExitFailed, "not a regular file"),
            ([Link("/dev/urandom"), "-o", Path("a.png")], CarveCommand.ExitFailed, "not a regular file"),
            ([Fifo(), "-o", Path("a.png")], CarveCommand.ExitFailed, "not a regular file"),
        };
        // Run blocks its thread, so it goes to the pool. WaitAsync only gives up waiting; it
        // doesn't stop a read that hangs.
        foreach (var (args, expected, message) in cases)
        {
            // A FIFO or a device used to block or read without end: the guard turns a hang into a failure.
            var (code, _, stderr) = await Task.Run(() => Carve(args)).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(code == expected, $"{string.Join(' ', args)} → {code}: {stderr}");
            Assert.Contains(message, stderr);
        }
        // Many of the cases name this same output, so one check at the end catches a stray write
        // by any of them.
        Assert.False(File.Exists(Path("a.png")));
    }

    [Fact]
    public void The_output_may_not_be_the_input_under_any_name_and_the_drawing_is_kept()
    {
        string drawing = Drawing();
        byte[] before = File.ReadAllBytes(drawing);
        string hard = Path("hard.png");
        File.CreateSymbolicLink(Path("soft.png"), drawing);
        // A hard link is a second name for the same file with no target to resolve, so comparing
        // resolved paths can't show that it is the input.
        using (var ln = System.Diagnostics.Process.Start("ln", [drawing, hard])) ln.WaitForExit();
        foreach (var output in new[] { drawing, Path("./drawing.png"), Path("soft.png"), hard })
        {
            var (code, _, stderr) = Carve(drawing, "-o", output);
            Assert.True(code == CarveCommand.ExitUsage, $"{output}: {code} {stderr}");
            Assert.Contains("is the input file", stderr);
        }
        // The exit code alone isn't enough: a refusal given after the file was opened for writing
        // would already have damaged the drawing.
        Assert.Equal(before, File.ReadAllBytes(drawing));
    }

    [Fact]
    public void A_failed_write_leaves_no_temporary_file_and_a_later_one_replaces_the_output()
    {
        string drawing = Drawing();
        string output = Path("kept.png");
        File.WriteAllText(output, "the previous pattern");
        // A folder where the temporary file should go makes the write fail after the pattern is made.
        Directory.CreateDirectory(Path("blocked.png"));
        Assert.Equal(CarveCommand.ExitFailed, Carve(drawing, "-o", Path("blocked.png")).Code);
        Assert.Equal(0, Carve(drawing, "-o", output).Code);
        // The old content was text, which doesn't decode as a picture, so a width above 0 shows
        // that it was replaced.
        Assert.True(Texture2D.LoadImage(File.ReadAllBytes(output)).Width > 0);
        // Covers the failed run and the successful one, as both had their output in this folder.
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_existing_output_is_left_whole()
    {
        string drawing = Drawing();
        using var disk = SmallDisk.Mount(128);
        string output = System.IO.Path.Combine(disk.Path, "pattern.png");
        File.WriteAllText(output, "the previous pattern");
        // The old output must be written before this call, while the disk still has room for it.
        disk.Fill();
        var (code, _, stderr) = Carve(drawing, "-o", output);
        Assert.Equal(CarveCommand.ExitFailed, code);
        Assert.Contains("cannot write", stderr);
        Assert.Equal("the previous pattern", File.ReadAllText(output));
        // Only the file that fills the disk and the old output may remain; a third name would be a
        // leftover of the failed write. The names are sorted because GetFiles promises no order.
        Assert.Equal(["filler", "pattern.png"], Directory.GetFiles(disk.Path).Select(f => System.IO.Path.GetFileName(f)!).Order().ToArray());
    }

    /// <summary>
    /// The random suffix keeps names apart within a test. Linking to a device checks that the
    /// command judges the target and not the link.
    /// </summary>
    private string Link(string target)
    {
        string link = Path("link-" + Guid.NewGuid().ToString("N")[..6]);
        File.CreateSymbolicLink(link, target);
        return link;
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until something opens it for writing, and nothing here
    /// does, so a command that simply opened it would hang.
    /// </summary>
    private string Fifo()
    {
        string fifo = Path("fifo-" + Guid.NewGuid().ToString("N")[..6]);
        using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();
        return fifo;
    }
}
