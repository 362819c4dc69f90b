/*
 * Exercises the shell's deep link, connectivity check and in-app browser components on a headless
 * host. A test makes its own host, assembles nodes in the main scene callback, and then steps
 * frames by hand, so start-up and delays pass under the test's control. Outcomes are read from
 * event listeners, from the host's log and from the list of pages that the host's browser was
 * asked to open. The options test needs no host, since it converts a plain object.
 */
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Services;
using Kestrel.Shell.ARPlayer;
using Kestrel.Shell.Links;

namespace Kestrel.Shell.Tests.Links;

public class LinksTests
{
    [Theory]
    [InlineData("")]
    [InlineData("kestrel://dogs?x=1")]
    public void The_launch_url_is_published_once_at_start_and_later_links_replace_it(string launchUrl)
    {
        using var host = new HeadlessHost(launchUrl: launchUrl);
        var url = new StringVar();
        var evt = new ARPlayerEvent { Name = "deepLinkEvent" };
        var heard = new List<string>();
        host.LoadMainScene("Main", _ =>
        {
            // The listener copies url.Value at the moment the event arrives, so the test also
            // proves that the variable is written before the event is raised.
            new Node("Listener").AddComponent<ARPlayerListener>(l => l.Event = evt).Response.AddListener(() => heard.Add(url.Value));
            new Node("Links").AddComponent<DeepLinkHandler>(d => { d.deepLinkEvent = evt; d.deeplinkURL = url; });
        });
        host.StepFrames(3);
        // Three frames must give exactly one entry, and an empty launch URL counts too: for "" the
        // expected list holds one empty string.
        Assert.Equal([launchUrl], heard);
        Assert.Single(host.LogSink.Lines, l => l == "Deep Link Event. URL= " + launchUrl);

        // No frame is stepped after this call, so the new value and the second event must come
        // within Receive itself.
        host.DeepLinks.Receive("kestrel://dogs?pose=sit");
        Assert.Equal("kestrel://dogs?pose=sit", url.Value);
        Assert.Equal(2, heard.Count);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 1)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 0)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 0)]
    public void The_connectivity_check_reports_no_network_once_after_its_delay(NetworkReachability state, int expected)
    {
        // At 0.05 s a frame, 0.2 s is about four frames and the next 0.1 s about two, which places
        // the event after 0.2 s and no later than about 0.3 s.
        using var host = new HeadlessHost(frameTime: 0.05);
        host.Network.Reachability = state;
        var none = new ARPlayerEvent();
        int fired = 0;
        CheckForInternet check = null!;
        host.LoadMainScene("Main", _ =>
        {
            new Node("L").AddComponent<ARPlayerListener>(l => l.Event = none).Response.AddListener(() => fired++);
            check = new Node("Check").AddComponent<CheckForInternet>(c => c.NoInternetEvent = none);
        });
        host.StepSeconds(0.2);
        Assert.Equal(0, fired);
        host.StepSeconds(0.1);
        Assert.Equal(expected, fired);
        host.StepSeconds(2);
        Assert.Equal(expected, fired);
        // A manual start runs the delay again, so the total doubles: 2 events when unreachable,
        // still 0 when reachable.
        check.StartCheck();
        host.StepSeconds(0.3);
        Assert.Equal(2 * expected, fired);
    }

    [Fact]
    public void Content_restyles_the_browser_while_enabled_and_the_main_style_comes_back_after()
    {
        using var host = new HeadlessHost();
        KestrelAppBrowsers browsers = null!;
        host.LoadMainScene("Main", _ =>
            browsers = new Node("Browser").AddComponent<KestrelAppBrowsers>(b => b.browserOptions = new BrowserOptions { barBackgroundColor = "#FFFFFF", textColor = "#4287f5", pageTitle = "Kestrel" }));
        host.Scenes.Register("Content", _ => new Node("Content Browser").AddComponent<ContentAppBrowserManager>(m =>
            m.contentBrowserOptions = new BrowserOptions { barBackgroundColor = "#112233", textColor = "#FFEE00", displayURLAsPageTitle = false }));
        host.Step();
        host.Scenes.LoadSceneAsync("Content");
        Assert.True(host.StepUntil(() => host.Scenes.IsLoaded("Content"), 2));
        host.Step();
        var manager = host.Scenes.FindFirst<ContentAppBrowserManager>()!;
        // The test never assigns appBrowser; the manager has to find the main scene's browser by
        // itself.
        Assert.Same(browsers, manager.appBrowser);
        manager.DisplayURL("http://127.0.0.1/barkley", "Barkley");
        var opened = Assert.Single(host.Browser.Opened);
        Assert.Equal("http://127.0.0.1/barkley", opened.Url);
        // The colours come from the content options, while the title is the one passed to
        // DisplayURL.
        Assert.Equal(("#112233", "#FFEE00", "Barkley"), (opened.Options.barBackgroundColor, opened.Options.textColor, opened.Options.pageTitle));
        Assert.True(opened.Options.hidesHistoryButtons);

        int closed = 0;
        manager.onBrowserClosed.AddListener(() => closed++);
        host.Browser.Close();
        Assert.Equal(1, closed);

        host.Scenes.UnloadSceneAsync("Content");
        Assert.True(host.StepUntil(() => !host.Scenes.IsLoaded("Content"), 2));
        // The page is opened on the main browser directly, so leftover content colours would show
        // up in the last recorded options.
        browsers.DisplayURL("http://127.0.0.1/");
        Assert.Equal(("#FFFFFF", "#4287f5", "Kestrel"), (host.Browser.Opened[^1].Options.barBackgroundColor, host.Browser.Opened[^1].Options.textColor, host.Browser.Opened[^1].Options.pageTitle));
    }

    [Fact]
    public void Without_a_browser_display_url_logs_one_error_and_opens_nothing()
    {
        using var host = new HeadlessHost();
        ContentAppBrowserManager manager = null!;
        host.LoadMainScene("Main", _ => manager = new Node("M").AddComponent<ContentAppBrowserManager>());
        host.Step();
        // The step after this lets the destruction take effect before DisplayURL looks at its
        // browser.
        EngineObject.Destroy(manager.appBrowser);
        host.Step();
        manager.DisplayURL("http://x.test/");
        // The whole error list is compared, so a second line would fail the test as well.
        Assert.Equal(["ContentAppBrowserManager::DisplayURL:app browser doesn't exist!"], host.LogSink.Errors);
        Assert.Empty(host.Browser.Opened);
    }

    [Fact]
    public void Browser_options_generate_display_options_with_defaults_for_the_rest()
    {
        var d = new BrowserOptions { pageTitle = "T", displayURLAsPageTitle = true }.GenerateDisplayOptions();
        Assert.Equal(("T", "#FFFFFF", "#4287f5", true, true), (d.pageTitle, d.barBackgroundColor, d.textColor, d.displayURLAsPageTitle, d.hidesHistoryButtons));
        Assert.Equal((null, null, null, false, false, false), (d.backButtonText, d.browserBackgroundColor, d.insets, d.hidesTopBar, d.hidesBackButton, d.hidesDefaultSpinner));
    }
}
