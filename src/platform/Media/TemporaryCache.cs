namespace Kestrel.Platform.Media;

/// <summary>Finds the temporary cache directory of the running engine and makes files in it.</summary>
public static class TemporaryCache
{
    private static readonly Lazy<string> ProcessFallback = new(
        () => Directory.CreateTempSubdirectory("kestrel-cache-").FullName, LazyThreadSafetyMode.ExecutionAndPublication);

    private static long _counter;

    /// <summary>
    /// The running host's cache directory; without a host, a directory of this process's own with
    /// a unique name (never a fixed name another user or instance could own). Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be made.
    /// </summary>
    public static string Path =>
        Engine.HasCurrent && Engine.Current.HasServices
            ? Engine.Current.Services.Cache.TemporaryCachePath
            : ProcessFallback.Value;

    /// <summary>The cache directory, or false with the reason when it cannot be made.</summary>
    public static bool TryGetPath(out string path, out string error)
    {
        try
        {
            path = Path;
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            path = "";
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// A path in the cache that no other file has and no other recording will be given: the
    /// prefix, a counter of this process and random digits, then the extension. The file is not
    /// created.
    /// </summary>
    public static string NewFilePath(string prefix, string extension)
    {
        long n = Interlocked.Increment(ref _counter);
        string random = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
        return System.IO.Path.Combine(Path, $"{prefix}-{n}-{random}{extension}");
    }
}
