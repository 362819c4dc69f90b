namespace Kestrel.Platform.Desktop.Services;

/// <summary>The XDG base folders the desktop services keep their files in.</summary>
public static class XdgPaths
{
    /// <summary>$XDG_CONFIG_HOME/kestrel, else ~/.config/kestrel.</summary>
    public static string ConfigDir => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "kestrel");

    /// <summary>$XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DataHome => Base("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>$XDG_STATE_HOME/kestrel, else ~/.local/state/kestrel.</summary>
    public static string StateDir => Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), "kestrel");

    /// <summary>$XDG_RUNTIME_DIR/kestrel, else a per-user folder under the temporary folder.</summary>
    public static string RuntimeDir
    {
        get
        {
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime)) return Path.Combine(runtime, "kestrel");
            return Path.Combine(Path.GetTempPath(), "kestrel-" + Environment.UserName);
        }
    }

    private static string Base(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // XDG base directories must be absolute; a relative value is ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallbackUnderHome);
    }
}
