using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>A default URL handler that opens nothing and keeps every URL it was handed.</summary>
public sealed class RecordingUrlHandler : IUrlHandler
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        _opened.Add(url);
        return true;
    }
}
