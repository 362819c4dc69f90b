using Kestrel.Platform;

namespace Kestrel.Shell.Links;

/// <summary>Hands a URL to the phone's default handler (browser, mail or store), leaving the application.</summary>
public class Links : Component
{
    public void openURL(string url) => Services.UrlHandler.OpenUrl(url);
}
