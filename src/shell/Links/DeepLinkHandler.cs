/*
 * Routes the launch URL and later activations through one handler, which stores the URL in a
 * shared variable and then emits an event; the subscription lasts from Awake to OnDestroy.
 */
using Kestrel.Platform;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Links;

/// <summary>Publishes the URL the application was opened with, and every later deep link, unchanged.</summary>
public class DeepLinkHandler : Component
{
    public ARPlayerEvent? deepLinkEvent;
    public StringVar? deeplinkURL;

    protected override void Awake()
    {
        if (deeplinkURL is not null) deeplinkURL.Value = "none";
        Services.DeepLinks.DeepLinkActivated += onDeepLinkActivated;
        onDeepLinkActivated(Services.DeepLinks.LaunchUrl);
    }

    protected override void OnDestroy() => Services.DeepLinks.DeepLinkActivated -= onDeepLinkActivated;

    public void onDeepLinkActivated(string url)
    {
        if (!IsAlive) return;
        // Set before the emit, so that a listener reading the variable gets the new URL.
        if (deeplinkURL is not null) deeplinkURL.Value = url;
        deepLinkEvent?.Emit();
        Log.Info("Deep Link Event. URL= " + url);
    }
}
