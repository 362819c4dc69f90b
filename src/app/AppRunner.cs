namespace Kestrel.App;

/// <summary>Builds the main scene on the chosen host and runs it.</summary>
public static class AppRunner
{
    public static int Run(AppOptions options)
    {
        Console.Error.WriteLine("kestrel: the desktop host is not available in this build");
        return 1;
    }
}
