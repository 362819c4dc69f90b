using Kestrel.Platform;

namespace Kestrel.Shell.Links;

/// <summary>Restyles the main scene's browser while its content scene is enabled, and opens pages in it.</summary>
public class ContentAppBrowserManager : Component
{
    public BrowserOptions contentBrowserOptions = new();
    public BrowserOptions? defaultBrowserOptions;
    public KestrelAppBrowsers? appBrowser;
    /// <summary>Raised when the user closes the browser while this content is enabled (content binds it, e.g. to give the AR view its focus back).</summary>
    public CallbackList onBrowserClosed = new();

    protected override void Awake()
    {
        appBrowser = Engine.Current.Scenes.FindFirst<KestrelAppBrowsers>() ?? Node.AddComponent<KestrelAppBrowsers>();
    }

    protected override void OnEnable()
    {
        Services.Browser.Closed += RaiseClosed;
        if (appBrowser is not { IsAlive: true }) return;
        defaultBrowserOptions = appBrowser.browserOptions;
        appBrowser.UpdateBrowserOptions(contentBrowserOptions);
    }

    private void RaiseClosed() => onBrowserClosed.Invoke();

    protected override void OnDisable()
    {
        Services.Browser.Closed -= RaiseClosed;
        if (appBrowser is { IsAlive: true } && defaultBrowserOptions is not null) appBrowser.UpdateBrowserOptions(defaultBrowserOptions);
    }

    public void DisplayURL(string url, string title)
    {
        if (!HasBrowser()) return;
        contentBrowserOptions.pageTitle = title;
        appBrowser!.UpdateBrowserOptions(contentBrowserOptions);
        appBrowser.DisplayURL(url);
    }

    public void DisplayURL(string url)
    {
        if (HasBrowser()) appBrowser!.DisplayURL(url);
    }

    private bool HasBrowser()
    {
        if (appBrowser is { IsAlive: true }) return true;
        Log.Error("ContentAppBrowserManager::DisplayURL:app browser doesn't exist!");
        return false;
    }
}
