using Kestrel.Platform.Desktop.Services;

namespace Kestrel.App;

/// <summary><c>kestrel --install-desktop-entry</c>: registers this program as the handler of kestrel:// links.</summary>
public static class DesktopEntryCommand
{
    public static int Run(TextWriter output, TextWriter errors)
    {
        // The entry starts this very program the way it was started: the dotnet host and the app's assembly, or the apphost.
        var process = Environment.ProcessPath ?? "kestrel";
        var assembly = typeof(DesktopEntryCommand).Assembly.Location;
        IReadOnlyList<string> command = Path.GetFileNameWithoutExtension(process) == "dotnet" && assembly.Length > 0 ? [process, assembly] : [process];
        try
        {
            var path = DesktopEntry.Install(command);
            output.WriteLine($"kestrel: installed {path}; kestrel:// links now open this program");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"kestrel: cannot install the desktop entry: {e.Message}");
            return 1;
        }
    }
}
