/*
 * Carries out the share sheet's actions by running external desktop programs. Each action looks
 * its program up with HelperPrograms.Find, runs it, and has Result turn the exit code into a
 * ShareOutcome; a program that is not found becomes a failed outcome, not an exception.
 * DesktopShareSheet.Run calls these methods and shows the message they return. Calls block until
 * the helper ends or its timeout passes.
 */
namespace Kestrel.Platform.Desktop.Media.Share;

/// <summary>
/// What the desktop can do with a shared file: copy it (a picture as the image itself, any
/// other file as the file) to the clipboard, show it in the file manager, open it in its default
/// application, or attach it to a new e-mail. Each answer says what happened, and names the
/// program to install when a helper is missing.
/// </summary>
public sealed class DesktopShareActions
{
    private readonly HelperPrograms _helpers;
    /// <summary>
    /// Asked again on each Copy, not read once; null or empty means that display system's tool is
    /// not tried.
    /// </summary>
    private readonly Func<string?> _wayland;
    private readonly Func<string?> _x11;

    public DesktopShareActions(HelperPrograms? helpers = null, Func<string?>? waylandDisplay = null, Func<string?>? x11Display = null)
    {
        _helpers = helpers ?? new HelperPrograms();
        _wayland = waylandDisplay ?? (() => Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        _x11 = x11Display ?? (() => Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>
    /// Goes by the extension alone, in any letter case: "a.JPG" is an image whatever its bytes
    /// hold.
    /// </summary>
    public static bool IsImage(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg";

    public ShareOutcome Copy(string file)
    {
        if (!File.Exists(file)) return new ShareOutcome(false, $"The file {Path.GetFileName(file)} is gone.");
        bool image = IsImage(file);
        string type = image ? "image/png" : "text/uri-list";
        byte[] content;
        try
        {
            content = image ? File.ReadAllBytes(file) : System.Text.Encoding.UTF8.GetBytes(new Uri(Path.GetFullPath(file)).AbsoluteUri + "\r\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ShareOutcome(false, $"Could not read {Path.GetFileName(file)}: {e.Message}");
        }
        string what = image ? "The picture" : "The video file";
        // Wayland is tried first, as its sessions often set DISPLAY too. xclip gets its turn only
        // if wl-copy is not found; a wl-copy that fails ends the copy.
        if (!string.IsNullOrEmpty(_wayland()) && _helpers.Find("wl-copy") is { } wl)
            return Result(_helpers.Run(wl, ["--type", type], content), $"{what} is on the clipboard.", "wl-copy");
        // xclip may stay alive to serve the selection. Run counts a helper that outlasts its
        // timeout as a success, so this waits two seconds instead of the default five.
        if (!string.IsNullOrEmpty(_x11()) && _helpers.Find("xclip") is { } xclip)
            return Result(_helpers.Run(xclip, ["-selection", "clipboard", "-t", type, "-i"], content, TimeSpan.FromSeconds(2)), $"{what} is on the clipboard.", "xclip");
        return new ShareOutcome(false, "Copying needs xclip (X11) or wl-clipboard (Wayland); install one of them.");
    }

    public ShareOutcome ShowInFolder(string file)
    {
        string full = Path.GetFullPath(file);
        string folder = Path.GetDirectoryName(full) ?? full;
        // The file manager's own interface selects the file; without it the folder opens.
        if (_helpers.Find("dbus-send") is { } dbus)
        {
            // Waiting for the reply is what makes an absent file manager service show up as a
            // failed exit code, which leads to the xdg-open fallback below.
            var r = _helpers.Run(dbus, ["--session", "--print-reply", "--dest=org.freedesktop.FileManager1", "--type=method_call",
                "/org/freedesktop/FileManager1", "org.freedesktop.FileManager1.ShowItems",
                "array:string:" + new Uri(full).AbsoluteUri, "string:"]);
            if (r.Succeeded) return new ShareOutcome(true, $"Showing {Path.GetFileName(full)} in the file manager.");
        }
        if (_helpers.Find("xdg-open") is { } open)
            return Result(_helpers.Run(open, [folder]), $"Opened the folder {folder}.", "xdg-open");
        return new ShareOutcome(false, $"No file manager could be reached (install xdg-utils). The file is in {folder}.");
    }

    public ShareOutcome Open(string file)
    {
        if (_helpers.Find("xdg-open") is not { } open)
            return new ShareOutcome(false, "Opening files needs xdg-open; install xdg-utils.");
        return Result(_helpers.Run(open, [Path.GetFullPath(file)]), $"Opened {Path.GetFileName(file)}.", "xdg-open");
    }

    public ShareOutcome Email(string file, string subject, string text)
    {
        if (_helpers.Find("xdg-email") is not { } email)
            return new ShareOutcome(false, "E-mail needs xdg-email; install xdg-utils and a mail program.");
        return Result(_helpers.Run(email, ["--subject", subject, "--body", text, "--attach", Path.GetFullPath(file)], timeout: TimeSpan.FromSeconds(10)),
            "A new e-mail with the file attached is open.", "xdg-email");
    }

    /// <summary>
    /// Exit code 1 with the error text "no display" reads "xclip failed (exit code 1): no display";
    /// a program that could not be started arrives here as -1.
    /// </summary>
    private static ShareOutcome Result(HelperResult r, string success, string program) =>
        r.Succeeded ? new ShareOutcome(true, success)
            : new ShareOutcome(false, $"{program} failed (exit code {r.ExitCode}){(r.Errors.Length > 0 ? ": " + r.Errors : ".")}");
}
