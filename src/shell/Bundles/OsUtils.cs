namespace Kestrel.Shell.Bundles;

/// <summary>The operating-system label bundles are built for.</summary>
public static class OsUtils
{
    /// <summary>Bundles are built per operating system; this application always asks for the phone build.</summary>
    public static string GetOsLabel() => "Android";
}
