using Kestrel.Platform.Media;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>
/// A temporary cache of one host: a fresh folder under the system's temporary directory, made on
/// first use and deleted with the host, so runs never see each other's files.
/// </summary>
public sealed class ScratchCacheDirectory : ICacheDirectory, IDisposable
{
    private string? _path;

    public string TemporaryCachePath
    {
        get
        {
            _path ??= Directory.CreateTempSubdirectory("kestrel-cache-").FullName;
            Directory.CreateDirectory(_path);
            return _path;
        }
    }

    public void Dispose()
    {
        if (_path is null) return;
        try
        {
            Directory.Delete(_path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere keeps the folder; the system cleans its temporary directory.
        }
        _path = null;
    }
}
