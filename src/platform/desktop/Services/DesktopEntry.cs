using System.Diagnostics;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>
/// The desktop entry that registers this program as the handler of kestrel:// links
/// ($XDG_DATA_HOME/applications/kestrel.desktop), and its registration as the default handler
/// of the scheme with xdg-mime when that tool is there.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "kestrel.desktop";
    public const string MimeType = "x-scheme-handler/kestrel";

    /// <summary>The entry's text for a program started by the given argument vector.</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        var exec = string.Join(' ', command.Select(Quote)) + " %u";
        return "[Desktop Entry]\n" +
               "Type=Application\n" +
               "Name=Kestrel\n" +
               "Comment=AR player on a simulated phone\n" +
               $"Exec={exec}\n" +
               "Terminal=false\n" +
               "NoDisplay=false\n" +
               "Categories=Graphics;\n" +
               $"MimeType={MimeType};\n";
    }

    /// <summary>Quotes an argument as desktop entries require: double quotes, with \, ", ` and $ escaped.</summary>
    public static string Quote(string arg)
    {
        if (arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '-' or '_')) return arg;
        var escaped = arg.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$");
        return $"\"{escaped.Replace("%", "%%")}\"";
    }

    /// <summary>Writes the entry and registers it; returns the entry's path. Throws IOException when it cannot be written.</summary>
    public static string Install(IReadOnlyList<string> command, string? applicationsDir = null)
    {
        var dir = applicationsDir ?? Path.Combine(XdgPaths.DataHome, "applications");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, Text(command));
        File.Move(temp, path, overwrite: true);
        Run("xdg-mime", "default", FileName, MimeType);
        Run("update-desktop-database", dir);
        return path;
    }

    private static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            p?.WaitForExit(10000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The tool is not installed; the entry still works once the desktop rescans its folder.
        }
    }
}
