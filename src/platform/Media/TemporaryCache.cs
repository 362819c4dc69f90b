namespace Kestrel.Platform.Media;

/// <summary>Finds the temporary cache directory of the running engine.</summary>
public static class TemporaryCache
{
    /// <summary>The cache directory of the running host, else a "kestrel" folder in the system's temporary directory.</summary>
    public static string Path
    {
        get
        {
            if (Engine.HasCurrent && Engine.Current.HasServices)
                return Engine.Current.Services.Cache.TemporaryCachePath;
            string fallback = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrel");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }
}
