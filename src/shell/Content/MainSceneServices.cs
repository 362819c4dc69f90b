using Kestrel.Platform;
using Kestrel.Shell.Analytics;
using Kestrel.Shell.ARPlayer;
using Kestrel.Shell.Bundles;
using Kestrel.Shell.Links;

namespace Kestrel.Shell.Content;

/// <summary>
/// The main scene's outside services: analytics (<see cref="Metrics"/>, <see cref="Beaconer"/>
/// and the relays that turn its events into analytics events), deep links, the connectivity
/// check, the in-app browser, the default URL handler and the bundle fetcher with the default model.
/// </summary>
public static class MainSceneServices
{
    /// <summary>The shared assets content finds them by.</summary>
    public sealed class Assets
    {
        public readonly StringVar InstallId = new() { Name = "installID" };
        public readonly StringVar SessionId = new() { Name = "sessionID" };
        public readonly StringVar Language = new() { Name = "language" };
        public readonly StringVar Platform = new() { Name = "platform" };
        public readonly StringVar DeepLinkUrl = new() { Name = "deeplinkURL" };
        public readonly ARPlayerEvent SessionStart = new() { Name = "sessionStart" };
        public readonly ARPlayerEvent SessionPause = new() { Name = "sessionPause" };
        public readonly ARPlayerEvent SessionResume = new() { Name = "sessionResume" };
        public readonly ARPlayerEvent DeepLink = new() { Name = "deepLinkEvent" };
        public readonly ARPlayerEvent NoInternet = new() { Name = "NoInternetEvent" };
        public readonly ARPlayerEvent ContentLoaded = new() { Name = "contentLoaded" };
        public Metrics Metrics = null!;
        public Beaconer Beaconer = null!;
        public BundleFetcher Fetcher = null!;
        public KestrelAppBrowsers Browser = null!;
    }

    /// <summary>
    /// Compiles the services' code (analytics, bundles, links and the events they relay) on a
    /// worker, so that their first start, first send and first fetch do not compile it in a
    /// frame. The app starts this as it starts, well before the main scene's first frame; each
    /// part is compiled once per process.
    /// </summary>
    public static Task WarmUp() =>
        CodeWarmup.Start(typeof(Beaconer), typeof(BundleFetcher), typeof(DeepLinkHandler), typeof(DataEventListener));

    public static Assets Assemble(ShellServiceSettings settings, ARSceneManager loader)
    {
        ShellServiceSettings.Current = settings;
        ContentEndpoints.Configure(settings.ApiHost, settings.ContentHost);
        var a = new Assets();

        var analytics = new Node("Analytics");
        a.Metrics = analytics.AddComponent<Metrics>(m =>
        {
            m.installID = a.InstallId; m.sessionID = a.SessionId; m.language = a.Language; m.platform = a.Platform;
            m.sessionStart = a.SessionStart; m.sessionPause = a.SessionPause; m.sessionResume = a.SessionResume;
            m.randomizeInstallID = !settings.KeepInstallId;
        });
        a.Beaconer = analytics.AddComponent<Beaconer>(b =>
        {
            b.InstallId = a.InstallId; b.SessionId = a.SessionId; b.language = a.Language; b.platform = a.Platform;
            b.IdentityPoolId = new StringVar { Name = "IdentityPoolId", Value = settings.IdentityPoolId };
            b.BeaconId = new StringVar { Name = "BeaconId", Value = settings.BeaconId };
            b._region = settings.Region;
            b.isLogging = settings.AnalyticsLogging;
        });
        Relay(analytics, a.SessionStart, "sessionStart");
        Relay(analytics, a.SessionPause, "sessionPause");
        Relay(analytics, a.SessionResume, "sessionResume");
        Relay(analytics, a.DeepLink, "deepLink");
        Relay(analytics, a.NoInternet, "noInternet");
        Relay(analytics, a.ContentLoaded, "contentLoaded");
        var loaded = a.ContentLoaded;
        loader.onSceneAdd.AddPersistentListener(() => loaded.Emit());

        var links = new Node("Links");
        links.AddComponent<DeepLinkHandler>(d => { d.deepLinkEvent = a.DeepLink; d.deeplinkURL = a.DeepLinkUrl; });
        links.AddComponent<CheckForInternet>(c => c.NoInternetEvent = a.NoInternet);
        a.Browser = links.AddComponent<KestrelAppBrowsers>(b => b.browserOptions = new BrowserOptions { pageTitle = "Kestrel", barBackgroundColor = "#FFFFFF", textColor = "#4287f5" });
        links.AddComponent<Links.Links>();

        var bundles = new Node("Bundles");
        a.Fetcher = bundles.AddComponent<BundleFetcher>(f => { if (settings.BundleApi is not null) f._apigEndpoint = settings.BundleApi; });
        bundles.AddComponent<LoadDefaultBundle>();
        return a;
    }

    /// <summary>A relay that records an analytics event of the type each time the event is emitted.</summary>
    private static void Relay(Node parent, ARPlayerEvent evt, string eventType)
    {
        var data = new EventDataVar { Name = eventType, EventType = eventType };
        var node = new Node("Relay " + eventType, parent);
        node.AddComponent<DataEventListener>(l =>
        {
            l.Event = evt;
            l.Response.AddPersistentListener(l, x => x.AddDataEvent(data));
        });
    }
}
