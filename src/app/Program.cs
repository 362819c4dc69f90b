/*
 * Picks what the process does from its first argument and returns that command's exit code.
 * Commands from the experience catalogue are tried first, then the built-in ones, and whatever is
 * left is parsed as options for AppRunner.
 */
using Kestrel.Shell.Experiences;

namespace Kestrel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Kestrel.Platform.StartupTimeline.Begin();
        // Commands the experiences offer (kestrel carve …) come before the app's own options.
        if (args.Length > 0 && ExperienceCatalog.FindCommand(args[0]) is { } command)
            return command.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "bundle")
            return Bundles.BundleCommand.Run(args[1..], Console.Out, Console.Error);
        // Matches only when it is the sole argument; with anything after it, the whole line goes
        // to AppOptions.Parse instead.
        if (args.Length == 1 && args[0] == "--install-desktop-entry")
            return DesktopEntryCommand.Run(Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "soak")
            return Soak.SoakCommand.Run(args[1..], Console.Out, Console.Error);
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("kestrel: " + error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        return AppRunner.Run(options);
    }
}
