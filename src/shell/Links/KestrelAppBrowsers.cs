using Kestrel.Platform;
using Kestrel.Platform.Services;

namespace Kestrel.Shell.Links;

/// <summary>The main scene's in-app browser and the display options in force.</summary>
public class KestrelAppBrowsers : Component
{
    public BrowserOptions browserOptions = new();
    public BrowserDisplayOptions options = new BrowserOptions().GenerateDisplayOptions();

    protected override void Start() => UpdateBrowserOptions(browserOptions);

    /// <summary>Puts options generated from newOptions in force; <see cref="browserOptions"/> stays as it is.</summary>
    public void UpdateBrowserOptions(BrowserOptions newOptions) => options = newOptions.GenerateDisplayOptions();

    public void DisplayURL(string url) => Services.Browser.Open(url, options.Clone());
}
