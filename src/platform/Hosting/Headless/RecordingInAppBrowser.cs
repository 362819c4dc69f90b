using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>An in-app browser that shows nothing and keeps every page it was asked to open.</summary>
public sealed class RecordingInAppBrowser : IInAppBrowser
{
    private readonly List<OpenedPage> _opened = new();

    public IReadOnlyList<OpenedPage> Opened => _opened;

    public bool IsOpen { get; private set; }

    public event Action? Closed;

    public void Open(string url, BrowserDisplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(options);
        // The options are copied: the caller may change its object afterwards.
        _opened.Add(new OpenedPage(url, options.Clone()));
        IsOpen = true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Closed?.Invoke();
    }
}
