/*
 * Exercises the fetching of bundles over the host's fake network, from the request to the nodes
 * placed in the scene. Tests register answers with Network.Respond, build a scene with MainScene
 * or Listener, then step frames and read the log, the request list and the node tree. A fetch
 * through the web API has two stages: a JSON answer names a URL, and the archive is downloaded
 * from there. ContentDownloadListener instead builds the address from a content map. The
 * subscribers of BundleFetcher and the configured endpoints are static state, so the constructor
 * sets them up for each test.
 */
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Services;
using Kestrel.Shell.ARPlayer;
using Kestrel.Shell.Bundles;

namespace Kestrel.Shell.Tests.Bundles;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose run around every one
/// and no host is shared.
/// </summary>
public class BundleFetchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Subscribers left by another test class would otherwise hear this test's bundles. The second
    /// address is the content base from which both the content map and the default download URL are
    /// built.
    /// </summary>
    public BundleFetchTests()
    {
        BundleFetcher.ResetSubscribers();
        ContentEndpoints.Configure("http://api.test/", "http://content.test/");
    }

    /// <summary>
    /// Steps frames until the condition holds. Bundles are read on a worker thread, so frames are
    /// paced a little; the frame-time limit is what counts, the wall-clock one only guards a hang.
    /// </summary>
    private bool Pump(Func<bool> condition, double maxSeconds)
    {
        // The loop ends only when maxSeconds of frame time and two seconds of wall clock have both
        // passed, so a worker gets real time even if the frames run quickly. Pump(..., 5) may
        // therefore step past five seconds of frame time. Thirty real seconds end it in any case.
        // The condition is tested before each step, so one that already holds costs no frame.
        var guard = System.Diagnostics.Stopwatch.StartNew();
        for (double t = 0; t < maxSeconds || guard.Elapsed < TimeSpan.FromSeconds(2); t += _host.FrameTime)
        {
            if (condition()) return true;
            if (guard.Elapsed > TimeSpan.FromSeconds(30)) return false;
            _host.Step();
            Thread.Sleep(1);
        }
        // The last step may have made the condition true, so it is asked once more.
        return condition();
    }

    public void Dispose()
    {
        // The subscribers are static and outlive the host, so disposing the host alone would leave
        // them for the next test.
        _host.Dispose();
        BundleFetcher.ResetSubscribers();
    }

    /// <summary>
    /// The scene callback has run by the time LoadMainScene returns, so the nodes in the tuple are
    /// set. LoadDefaultBundle also asks for the default model four seconds in, which tests that
    /// count requests or errors must allow for.
    /// </summary>
    private (BundleFetcher fetcher, Node origin, Node hidden) MainScene(string endpoint)
    {
        BundleFetcher fetcher = null!;
        Node origin = null!, hidden = null!;
        _host.LoadMainScene("Main", _ =>
        {
            origin = new Node("AR Session Origin");
            hidden = new Node("Splash");
            hidden.AddComponent<HideOnLoad>();
            var bundles = new Node("Bundles");
            fetcher = bundles.AddComponent<BundleFetcher>(f => f._apigEndpoint = endpoint);
            bundles.AddComponent<LoadDefaultBundle>();
        });
        return (fetcher, origin, hidden);
    }

    /// <summary>
    /// 3.9 seconds falls just short of the delay and 5.9 is well past it. The endpoint and the path
    /// are joined as they stand, "Nope" + "Android/static_model", so a real endpoint has to end in
    /// a slash. No answer is registered for that URL, and this gives the one error.
    /// </summary>
    [Fact]
    public void The_default_endpoint_gives_one_error_line_four_seconds_after_start_and_nothing_else()
    {
        var (_, origin, hidden) = MainScene("Nope");
        _host.StepSeconds(3.9);
        Assert.Empty(_host.LogSink.Errors);
        Assert.Empty(_host.Network.Requests);
        _host.StepSeconds(2);
        Assert.Equal("NopeAndroid/static_model", Assert.Single(_host.Network.Requests).Url);
        Assert.Single(_host.LogSink.Errors);
        Assert.Contains("Loading the default bundle...", _host.LogSink.Lines);
        Assert.Equal(0, origin.ChildCount);
        Assert.True(hidden.ActiveSelf);
    }

    /// <summary>
    /// Follows both stages through to the scene. The limit of 8 seconds leaves room for the
    /// four-second delay before the default request. The "size" of 3 is not the archive's length,
    /// and the fetch succeeds all the same.
    /// </summary>
    [Fact]
    public void A_fetched_bundle_hides_every_hide_on_load_node_and_places_the_default_model_under_the_origin()
    {
        var (_, origin, hidden) = MainScene("http://api.test/prod/");
        _host.Network.Respond("http://api.test/prod/Android/static_model", """{"url": "http://content.test/b.zip", "size": 3}""");
        _host.Network.Respond("http://content.test/b.zip", WebResponse.Ok(BundleFiles.Valid()));
        Assert.True(Pump(() => origin.ChildCount == 1, 8));
        // The placed node may carry a "(Clone)" suffix, so this is stripped before the names are
        // compared.
        Assert.Equal("static_model", origin.GetChild(0).Name.Replace("(Clone)", "").Trim());
        Assert.NotNull(origin.GetChild(0).FindDeep("Bow"));
        Assert.False(hidden.ActiveSelf);
        Assert.Contains(" response is: {\"url\": \"http://content.test/b.zip\", \"size\": 3}", _host.LogSink.Lines);
        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>
    /// The first answer fails to parse; the second is valid JSON but has no "url". In both cases
    /// the single request shows that no download was tried. The counts of one rely on the error
    /// coming before the default bundle's own request at four seconds.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"link": "http://content.test/b.zip"}""")]
    public void A_web_api_answer_without_a_url_ends_the_fetch_with_one_error(string answer)
    {
        var (fetcher, origin, _) = MainScene("http://api.test/prod/");
        _host.Network.Respond("http://api.test/prod/x", answer);
        fetcher.GetPackage("x");
        // The answer is read on a worker, as bundles are.
        Pump(() => _host.LogSink.Errors.Count > 0, 5);
        // Gives a second error or a stray download a few frames to appear before the counts are
        // checked.
        _host.StepFrames(5);
        Assert.Single(_host.LogSink.Errors);
        Assert.Single(_host.Network.Requests);
        Assert.Equal(0, origin.ChildCount);
    }

    [Fact]
    public void A_bad_bundle_download_is_one_error_line_and_nothing_is_created_or_announced()
    {
        var (fetcher, origin, hidden) = MainScene("http://api.test/prod/");
        var entries = BundleFiles.Entries(BundleFiles.Valid());
        // All the other entries stay valid, so this path alone causes the refusal.
        entries["../../escape.json"] = BundleFiles.Text("{}");
        _host.Network.Respond("http://api.test/prod/bad", """{"url": "http://content.test/bad.zip"}""");
        _host.Network.Respond("http://content.test/bad.zip", WebResponse.Ok(BundleFiles.Pack(entries)));
        // Counted after BundleFiles.Valid(), which makes template nodes of its own, so a
        // difference can only come from the fetch.
        int templates = _host.Scenes.TemplateScene.RootCount;
        fetcher.GetPackage("bad");
        Pump(() => _host.LogSink.Errors.Count > 0, 5);
        var error = Assert.Single(_host.LogSink.Errors);
        Assert.Contains("the bundle from http://content.test/bad.zip is refused: entry '../../escape.json' points outside the bundle", error);
        Assert.Equal(templates, _host.Scenes.TemplateScene.RootCount);
        // The splash node is still visible, which shows that no loaded bundle was announced to
        // HideOnLoad.
        Assert.True(hidden.ActiveSelf);
        Assert.Equal(0, origin.ChildCount);
    }

    /// <summary>
    /// Serves both listener types: each pattern match fills in the fields that its type has, and
    /// the rest of the tuple is returned unconnected. A ContentDownloadListener, for one, gets no
    /// container, so its test hands the returned one to a ContentLoadListener.
    /// </summary>
    private (T listener, ARPlayerEvent heard, ARPlayerEvent complete, FloatVar progress, Node container) Listener<T>() where T : ARPlayerListener, new()
    {
        T listener = null!;
        var heard = new ARPlayerEvent { Name = "Fetch It" };
        var complete = new ARPlayerEvent { Name = "Done" };
        var progress = new FloatVar();
        Node container = null!;
        _host.LoadMainScene("Main", _ =>
        {
            container = new Node("Container");
            listener = new Node("Listener").AddComponent<T>(l => l.Event = heard);
            if (listener is ContentDownloadListener d) { d.completeEvent = complete; d.progress = progress; }
            if (listener is ContentListener c) { c.completeEvent = complete; c.progress = progress; c.container = container; }
        });
        return (listener, heard, complete, progress, container);
    }

    [Fact]
    public void Content_download_listener_asks_the_content_map_once_and_downloads_group_os_name_under_the_mapped_url()
    {
        _host.Network.Respond("http://content.test/contentmap" + _host.SystemInfo.AppVersion + ".json", """{"url": "http://mirror.test/v2"}""");
        _host.Network.Respond("http://mirror.test/v2/dogs/Android/model", WebResponse.Ok(BundleFiles.Valid()));
        var (listener, _, complete, progress, container) = Listener<ContentDownloadListener>();
        int completed = 0;
        // A plain listener on the complete event, so completed counts how often the download
        // announces its end.
        var counter = new Node("Counter").AddComponent<ARPlayerListener>(l => l.Event = complete);
        counter.Response.AddListener(() => completed++);
        // With two download listeners in the scene, a single content map request proves that they
        // do not each ask for it.
        var second = new Node("Second").AddComponent<ContentDownloadListener>();
        _host.Step();
        listener.GetBundle("dogs:model");
        Assert.True(Pump(() => listener.bundle is not null, 5));
        Assert.Equal(1, completed);
        Assert.Equal(1f, progress.Value);
        Assert.Single(_host.Network.Requests, r => r.Url.Contains("contentmap"));
        Assert.Contains("Getting: http://mirror.test/v2/dogs/Android/model", _host.LogSink.Lines);

        // Goes on the node of the listener that holds the bundle and is given nothing but a
        // container.
        var load = listener.Node.AddComponent<ContentLoadListener>(l => l.container = container);
        load.LoadAndInstantiateTemplates();
        Assert.Equal(1, container.ChildCount);
        Assert.Single(_host.LogSink.Lines, l => l.StartsWith("Created ", StringComparison.Ordinal) && l.EndsWith(" in Container", StringComparison.Ordinal));
        load.LoadScene("Stage");
        Assert.Contains("Ready for scene Stage", _host.LogSink.Lines);
        Assert.True(Pump(() => _host.Scenes.IsLoaded("Stage"), 5));
        Assert.NotNull(second);
    }

    [Fact]
    public void Without_a_content_map_the_default_content_url_stays_and_downloads_still_start()
    {
        var (listener, _, _, _, _) = Listener<ContentDownloadListener>();
        _host.Step();
        listener.GetBundle("dogs:model");
        _host.StepFrames(10);
        // Contains and not Single, because the bundle's URL has no answer either and may log an
        // error of its own.
        Assert.Contains(_host.LogSink.Errors, e => e.StartsWith("contentmap" + _host.SystemInfo.AppVersion + ".json > ", StringComparison.Ordinal));
        Assert.Contains("Getting: http://content.test/content//dogs/Android/model", _host.LogSink.Lines);
    }

    /// <summary>
    /// Emitting the heard event runs Response, which calls GetBundle("pumpkin"). The listener adds
    /// "_Android" to the name, and the web API's answer leads to the archive.
    /// </summary>
    [Fact]
    public void Content_listener_asks_the_web_api_for_name_underscore_os_and_creates_the_templates()
    {
        _host.Network.Respond("http://api.test/prod/pumpkin_Android", """{"url": "http://content.test/p.zip"}""");
        _host.Network.Respond("http://content.test/p.zip", WebResponse.Ok(BundleFiles.Valid()));
        var (listener, heard, _, progress, container) = Listener<ContentListener>();
        listener.Response.AddListener(() => listener.GetBundle("pumpkin"));
        _host.Step();
        heard.Emit();
        Assert.True(Pump(() => container.ChildCount == 1, 5));
        // Compares the whole filtered list, so the order counts too: the event, the name as asked
        // for, then the name with the OS.
        Assert.Equal(["HeardEvent: Fetch It", "Getting: pumpkin", "Getting: pumpkin_Android"], _host.LogSink.Lines.Where(l => l.StartsWith("HeardEvent", StringComparison.Ordinal) || l.StartsWith("Getting", StringComparison.Ordinal)));
        Assert.Single(listener.templates);
        Assert.NotNull(progress);
    }
}
