using System.Net.Sockets;

namespace Kestrel.App;

/// <summary>
/// Finds out whether a window can be opened before the window library is asked to: without a
/// display that library ends the process inside native code, with no word on why.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplay = "cannot open a window: no display";

    /// <summary>Null when the display in <c>DISPLAY</c> answers; otherwise the message to print.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? Problem(string? display)
    {
        // Windows and macOS always have a window system for a desktop program.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrWhiteSpace(display))
            return $"{NoDisplay} (DISPLAY is not set; run it on a desktop, or under a virtual display with xvfb-run -a)";
        if (!TryParse(display, out var host, out int number))
            return $"{NoDisplay} (DISPLAY '{display}' is not a display name such as :0)";
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                if (ConnectsLocal(number)) return null;
                return $"{NoDisplay} (nothing answers on display '{display}')";
            }
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            socket.ConnectAsync(host, 6000 + number, timeout.Token).AsTask().GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return $"{NoDisplay} (display '{display}' cannot be reached: {e.Message})";
        }
    }

    /// <summary>The local X server's socket, in the file system or (on Linux) the abstract namespace.</summary>
    private static bool ConnectsLocal(int number)
    {
        string path = $"/tmp/.X11-unix/X{number}";
        foreach (var name in OperatingSystem.IsLinux() ? new[] { path, "\0" + path } : [path])
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(name));
                return true;
            }
            catch (SocketException)
            {
                // Try the next place.
            }
        }
        return false;
    }

    /// <summary>"[host]:number[.screen]".</summary>
    private static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }
}
