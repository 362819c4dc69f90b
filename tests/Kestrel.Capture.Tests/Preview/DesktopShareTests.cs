/*
 * Runs the share actions and the share panel against small shell scripts instead of the desktop's
 * real programs. Helper writes a script into _bin, an action starts it, and the script leaves its
 * arguments and its input in _dir, where Args and the tests read them back. A helper therefore has
 * to be written before the action that needs it, and leaving it out is how a missing program is
 * simulated. The last test works on the panel itself, through pointer events at positions taken
 * from its layout.
 */
using Kestrel.Platform.Desktop.Media.Share;
using Kestrel.Platform.Media;

namespace Kestrel.Capture.Tests.Preview;

/// <summary>The share panel's actions, run against stand-in helper programs that record how they were called.</summary>
public sealed class DesktopShareTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-share-").FullName;
    private readonly string _bin;
    private readonly string _photo;
    private readonly string _video;

    public DesktopShareTests()
    {
        _bin = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        // The spaces, the semicolon and the $( ) would be split or executed if a path ever went
        // through a shell, so a path that arrives unchanged shows that it was passed as a single
        // argument.
        string media = Directory.CreateDirectory(Path.Combine(_dir, "my media; $(rm -rf x)")).FullName;
        _photo = Path.Combine(media, "shared img.png");
        _video = Path.Combine(media, "video-1-abc.mp4");
        // A few bytes are enough, since the contents are passed on and compared but not decoded.
        File.WriteAllBytes(_photo, [137, 80, 78, 71]);
        File.WriteAllBytes(_video, [0, 0, 0, 24]);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A helper that writes each argument on its own line (and its input) into a log, then exits with the code.</summary>
    private void Helper(string name, int exit = 0)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_bin, name);
        // Each run overwrites both logs, so they describe the latest call only. The cat reads
        // until its input ends, so a caller has to close the input or the helper would not exit.
        // Writing the same name again replaces the script and its exit code.
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"{_dir}/{name}.args\"\ncat > \"{_dir}/{name}.in\"\nexit {exit}\n");
        // A newly written file is not executable, so the permission has to be added before the
        // script can be started.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Throws if the helper has not run, so reading the arguments also proves that it was called.
    /// </summary>
    private string[] Args(string name) => File.ReadAllLines(Path.Combine(_dir, name + ".args"));

    /// <summary>
    /// Only _bin is searched, so programs installed on the machine do not affect the results. By
    /// default the session looks like X11 without Wayland.
    /// </summary>
    private DesktopShareActions Actions(string? wayland = null, string? x11 = ":99") =>
        new(new HelperPrograms([_bin]), () => wayland, () => x11);

    [Fact]
    public void Copy_puts_the_picture_itself_or_the_video_file_on_the_clipboard()
    {
        Helper("xclip");
        var photo = Actions().Copy(_photo);
        Assert.Equal(new ShareOutcome(true, "The picture is on the clipboard."), photo);
        Assert.Equal(["-selection", "clipboard", "-t", "image/png", "-i"], Args("xclip"));
        // The picture itself travels through the helper's input, not as a path among the
        // arguments.
        Assert.Equal(File.ReadAllBytes(_photo), File.ReadAllBytes(Path.Combine(_dir, "xclip.in")));

        Assert.True(Actions().Copy(_video).Succeeded);
        Assert.Equal(["-selection", "clipboard", "-t", "text/uri-list", "-i"], Args("xclip"));
        // A video is offered as a list of file addresses, in which each line ends with a carriage
        // return and a line feed. The address form also escapes the spaces in the folder name.
        Assert.Equal(new Uri(_video).AbsoluteUri + "\r\n", File.ReadAllText(Path.Combine(_dir, "xclip.in")));

        Helper("wl-copy");
        // The X11 display is still set here and xclip is still present, so this shows that Wayland
        // takes precedence.
        Assert.True(Actions(wayland: "wayland-0").Copy(_photo).Succeeded);
        Assert.Equal(["--type", "image/png"], Args("wl-copy"));
    }

    [Fact]
    public void The_other_actions_pass_the_file_as_one_argument_never_through_a_shell()
    {
        Helper("dbus-send");
        Helper("xdg-open");
        Helper("xdg-email");
        var a = Actions();

        Assert.True(a.ShowInFolder(_video).Succeeded);
        // The file's address is the second argument from the end; one more follows it.
        Assert.Equal("array:string:" + new Uri(_video).AbsoluteUri, Args("dbus-send")[^2]);
        Assert.True(a.Open(_video).Succeeded);
        Assert.Equal([_video], Args("xdg-open"));
        Assert.Equal(new ShareOutcome(true, "A new e-mail with the file attached is open."), a.Email(_photo, "Kestrel & co", "Hi; \"there\""));
        Assert.Equal(["--subject", "Kestrel & co", "--body", "Hi; \"there\"", "--attach", _photo], Args("xdg-email"));
        // The odd folder name did nothing but name a folder.
        Assert.True(File.Exists(_photo));
    }

    [Fact]
    public void Show_in_folder_falls_back_to_opening_the_folder()
    {
        Helper("dbus-send", exit: 1); // no file manager answers
        Helper("xdg-open");
        var outcome = Actions().ShowInFolder(_photo);
        Assert.True(outcome.Succeeded);
        // The fallback opens the containing folder, not the photo, which would start a viewer
        // instead.
        Assert.Equal([Path.GetDirectoryName(_photo)!], Args("xdg-open"));
    }

    [Fact]
    public void A_missing_helper_gives_a_clear_message()
    {
        var a = Actions();
        Assert.Equal("Copying needs xclip (X11) or wl-clipboard (Wayland); install one of them.", a.Copy(_photo).Message);
        Assert.Equal("Opening files needs xdg-open; install xdg-utils.", a.Open(_photo).Message);
        Assert.Equal("E-mail needs xdg-email; install xdg-utils and a mail program.", a.Email(_photo, "s", "t").Message);
        Assert.StartsWith("No file manager could be reached (install xdg-utils).", a.ShowInFolder(_photo).Message);
        // A helper that exists but fails gives a different message from a missing one, and its
        // exit code is included.
        Helper("xdg-open", exit: 4);
        Assert.Equal(new ShareOutcome(false, "xdg-open failed (exit code 4)."), a.Open(_photo));
    }

    [Fact]
    public void The_panel_opens_with_the_request_runs_the_tapped_action_and_closes()
    {
        Helper("xdg-open");
        var sheet = new DesktopShareSheet(Actions());
        // Computed for the same size that the screen is given below; with another size the taps
        // would miss the buttons.
        var layout = SharePanelLayout.For(720, 1560);
        Kestrel.Platform.Screen.Width = 720;
        Kestrel.Platform.Screen.Height = 1560;
        // Screen size is static and Dispose does not reset it, so the finally block restores it
        // even when an assertion fails.
        try
        {
            // While closed, the panel reports the pointer as not handled, which leaves it to
            // whatever lies beneath.
            Assert.False(sheet.HandlePointer(new(100, 100), true));
            sheet.Share(new ShareRequest(_video, "Subject", "Text"));
            Assert.True(sheet.IsOpen);

            Tap(sheet, Center(layout.Open));
            Assert.Equal(new ShareOutcome(true, "Opened video-1-abc.mp4."), sheet.Outcome);
            Assert.Equal([_video], Args("xdg-open"));
            // Running an action does not close the panel, so its outcome can still be read there.
            Assert.True(sheet.IsOpen);

            Tap(sheet, Center(layout.Close));
            Assert.False(sheet.IsOpen);

            sheet.Share(new ShareRequest(_photo, "", ""));
            Tap(sheet, new(360, 1400)); // above the sheet: dismissed
            Assert.False(sheet.IsOpen);
        }
        finally
        {
            (Kestrel.Platform.Screen.Width, Kestrel.Platform.Screen.Height) = (Kestrel.Platform.Screen.DefaultWidth, Kestrel.Platform.Screen.DefaultHeight);
        }

        static System.Numerics.Vector2 Center(Kestrel.Platform.Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);
        // Moves, presses and releases at one point. Each call must be reported as handled,
        // including the release of a tap that closes the panel, so that no part of it reaches the
        // screen below.
        static void Tap(DesktopShareSheet s, System.Numerics.Vector2 p)
        {
            Assert.True(s.HandlePointer(p, false));
            Assert.True(s.HandlePointer(p, true));
            Assert.True(s.HandlePointer(p, false));
        }
    }
}
