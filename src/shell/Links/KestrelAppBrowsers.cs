using Kestrel.Platform;
using Kestrel.Platform.Services;

namespace Kestrel.Shell.Links;

/// <summary>The main scene's in-app browser and the display options in force.</summary>
public class KestrelAppBrowsers : Component
{
    public BrowserOptions browserOptions = new();
    public BrowserDisplayOptions options = new BrowserOptions().GenerateDisplayOptions();

    private bool _updated;

    // Content that restyled the browser before its first frame (it was added with the content) keeps its style.
    protected override void Start()
    {
        if (!_updated) UpdateBrowserOptions(browserOptions);
    }

    /// <summary>Puts options generated from newOptions in force; <see cref="browserOptions"/> stays as it is.</summary>
    public void UpdateBrowserOptions(BrowserOptions newOptions)
    {
        options = newOptions.GenerateDisplayOptions();
        _updated = true;
    }

    public void DisplayURL(string url) => Services.Browser.Open(url, options.Clone());
}
