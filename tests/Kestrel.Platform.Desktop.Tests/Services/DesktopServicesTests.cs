/*
 * Tests the desktop services against real files, a real socket and a loopback HTTP server:
 * preferences, link opening, the in-app browser and its page reader, deep links between instances,
 * and analytics with its queue on disk. Files go into _dir, which lives as long as one test case.
 * For analytics, Queue plants batches as an earlier run would have left them, StandInAnalytics
 * answers requests by a rule and records them, and Drained waits for the queue to empty.
 * HeadlessHost supplies the log and the network that the tests inspect.
 */
using System.Text;
using Kestrel.Platform.Desktop.Services;
using Kestrel.Platform.Desktop.Services.Browser;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Services;
using Kestrel.Shell.Analytics;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Platform.Desktop.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a directory of
    /// its own, and the random suffix keeps runs side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrel-services-" + Guid.NewGuid().ToString("N")[..8]);

    public DesktopServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Preferences_last_across_instances_and_are_written_atomically()
    {
        // The config directory does not exist yet, so JsonFilePreferences has to create it. The
        // second instance reads the same path, which proves the values came from disk, and the
        // closing directory listing proves that no temporary file stays behind.
        var path = Path.Combine(_dir, "config", "preferences.json");
        var prefs = new JsonFilePreferences(path);
        prefs.SetString("installID", "abc");
        prefs.SetString("other", "x");
        prefs.DeleteKey("other");
        var again = new JsonFilePreferences(path);
        Assert.Equal("abc", again.GetString("installID"));
        Assert.False(again.HasKey("other"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.Equal(["preferences.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases are JSON that is cut off, a valid document whose root is not an object, and an
    /// object whose value is not a string. All three count as corrupt.
    /// </summary>
    [Theory]
    [InlineData("{\"installID\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"installID\": 42}")]
    public void A_corrupt_preferences_file_is_kept_aside_and_the_run_gets_a_new_install_id(string content)
    {
        var path = Path.Combine(_dir, "preferences.json");
        File.WriteAllText(path, content);
        using var host = new HeadlessHost();
        host.Services.Preferences = new JsonFilePreferences(path);
        var install = new StringVar();
        // The preferences are swapped in before this call because Metrics settles the install id
        // while the scene loads. It leaves the id in the StringVar, where the test can read it.
        host.LoadMainScene("Main", _ => new Node("Analytics").AddComponent<Metrics>(m => { m.installID = install; m.randomizeInstallID = false; }));

        Assert.True(Guid.TryParse(install.Value, out _));
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(host.LogSink.Errors, e => e.StartsWith("Preferences::ERROR: ", StringComparison.Ordinal) && e.Contains(aside));
        // The new id was also saved at the usual path, so the next run finds it and does not make
        // another.
        Assert.Equal(install.Value, new JsonFilePreferences(path).GetString(Metrics.INSTALLID));
    }

    /// <summary>
    /// The refused cases include text without a scheme, such as "--help", which an opener would
    /// read as an option. A line feed inside an otherwise good http address gets it refused too.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/a?b=c", true)]
    [InlineData("https://example.com/", true)]
    [InlineData("mailto:hello@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,<b>x</b>", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("kestrel://dogs", false)]
    [InlineData("--help", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("http://example.com/\nrm -rf /", false)]
    [InlineData("", false)]
    public void The_url_handler_opens_only_http_https_and_mailto_by_argument_vector(string url, bool opens)
    {
        var record = Path.Combine(_dir, "opened.txt");
        var opener = Path.Combine(_dir, "opener.sh");
        // A stand-in for xdg-open that writes down the arguments it got, one per line.
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var host = new HeadlessHost();
        Assert.Equal(opens, new XdgOpenUrlHandler(opener).OpenUrl(url));
        if (opens)
        {
            // The opener is a process of its own and may still be running when OpenUrl returns, so
            // its record is waited for.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // The shell creates the file before printf writes to it, so the pause lets the line
            // itself arrive.
            Thread.Sleep(50);
            // A single line equal to the url shows that it arrived as one argument, with no shell
            // in between to act on characters such as "?".
            Assert.Equal([url], File.ReadAllLines(record));
        }
        else
        {
            Assert.Single(host.LogSink.Errors, e => e.StartsWith("Links::openURL:ERROR: refused to open", StringComparison.Ordinal));
            Assert.False(File.Exists(record));
        }
    }

    /// <summary>
    /// The url handler accepts mailto, but the in-app browser does not. The empty request list
    /// shows that the refusal comes before a page is fetched.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:a@b.c")]
    [InlineData("not a url")]
    public void The_in_app_browser_refuses_anything_but_web_pages(string url)
    {
        using var host = new HeadlessHost();
        var browser = new DesktopInAppBrowser(() => host.Network, () => host.UrlHandler, host.Engine.MainThread);
        browser.Open(url, new BrowserDisplayOptions());
        Assert.False(browser.IsOpen);
        Assert.Empty(host.Network.Requests);
        Assert.Single(host.LogSink.Errors, e => e.StartsWith("InAppBrowser::ERROR: refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void Pages_are_read_into_headings_paragraphs_absolute_images_and_links_without_scripts()
    {
        var html = """
            <html><head><title> Barkley </title><script>alert(1)</script></head>
            <body><div><h1>Barkley</h1><p>Meet   the <a href="/dogs">dogs</a>.</p>
            <script>document.write('x')</script><h3>Pip</h3><p><img src="pictures/pip.png" alt="Pip"></p>
            <ul><li>Sits</li></ul><a href="mailto:hi@example.com">Write to us</a><a href="javascript:void(0)">x</a></div></body></html>
            """;
        // The second argument is the base for relative addresses: "/dogs" replaces the whole path,
        // while "pictures/pip.png" replaces only the last segment, "barkley".
        var page = PageDocument.Parse(html, new Uri("http://shop.test/barkley"));
        Assert.Equal("Barkley", page.Title);
        // Blocks keep the reading order. A link inside a paragraph leaves its words there and
        // follows as a block of its own, runs of spaces shrink to one, and a list item becomes a
        // paragraph. The javascript link is listed as well, since the parser does not filter
        // schemes.
        Assert.Equal([
            new PageBlock(PageBlockKind.Heading, "Barkley", Level: 1),
            new PageBlock(PageBlockKind.Paragraph, "Meet the dogs."),
            new PageBlock(PageBlockKind.Link, "dogs", "http://shop.test/dogs"),
            new PageBlock(PageBlockKind.Heading, "Pip", Level: 3),
            new PageBlock(PageBlockKind.Image, "Pip", "http://shop.test/pictures/pip.png"),
            new PageBlock(PageBlockKind.Paragraph, "Sits"),
            new PageBlock(PageBlockKind.Link, "Write to us", "mailto:hi@example.com"),
            new PageBlock(PageBlockKind.Link, "x", "javascript:void(0)"),
        ], page.Blocks);
        Assert.DoesNotContain(page.Blocks, b => b.Text.Contains("alert", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_second_instance_hands_its_link_to_the_first_over_the_socket()
    {
        var socket = Path.Combine(_dir, "rt", "deeplink.sock");
        // Nobody listens yet and even the directory is missing; TrySend answers that with false
        // and does not throw.
        Assert.False(DeepLinkChannel.TrySend(socket, "kestrel://nobody"));
        using var first = new DeepLinkChannel("", socket);
        Assert.True(first.IsListening);
        var got = new TaskCompletionSource<string>();
        // The same link may come both from the second channel and from the TrySend below.
        // TrySetResult keeps the first and ignores a repeat, where SetResult would throw.
        first.DeepLinkActivated += url => got.TrySetResult(url);
        using (var second = new DeepLinkChannel("kestrel://dogs?x=1", socket)) Assert.False(second.IsListening);
        Assert.True(DeepLinkChannel.TrySend(socket, "kestrel://dogs?x=1"));
        Assert.Equal("kestrel://dogs?x=1", await got.Task.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void A_stale_socket_left_by_a_crashed_run_is_taken_over()
    {
        var socket = Path.Combine(_dir, "deeplink.sock");
        // What a killed run leaves: the path exists, nobody answers on it.
        File.WriteAllText(socket, "");
        using var channel = new DeepLinkChannel("", socket);
        // Binding a Unix socket fails on a path that exists, so listening here means the leftover
        // was cleared away first.
        Assert.True(channel.IsListening);
    }

    [Fact]
    public async Task Without_an_endpoint_analytics_requests_are_appended_to_a_local_json_lines_file()
    {
        // A null endpoint selects the local file: each PutEventsAsync succeeds by adding one line
        // of JSON to options.LocalFile.
        var options = AnalyticsServiceOptions.For(null, _dir);
        using var service = new HttpAnalyticsService(options);
        var client = service.CreateClient(service.GetCredentials("pool", "local"), "local");
        var request = new PutEventsRequest { ApplicationId = "app" };
        request.BatchItem["install"] = new EventsBatch { Events = { ["tap"] = new AnalyticsEvent { EventType = "tap", Attributes = { ["a"] = "1" } } } };
        Assert.True((await client.PutEventsAsync(request)).Succeeded);
        Assert.True((await client.PutEventsAsync(request)).Succeeded);
        var lines = File.ReadAllLines(options.LocalFile);
        Assert.Equal(2, lines.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("tap", doc.RootElement.GetProperty("batch").GetProperty("install").GetProperty("events").GetProperty("tap").GetProperty("eventType").GetString());
        // The same request object gets a new batch id at each call, so a receiver can tell two
        // sends apart from one batch that was sent again.
        Assert.NotEqual(AnalyticsJson.BatchId(Encoding.UTF8.GetBytes(lines[0])), AnalyticsJson.BatchId(Encoding.UTF8.GetBytes(lines[1])));
    }

    [Fact]
    public async Task A_request_that_cannot_reach_the_service_waits_in_a_bounded_queue_on_disk()
    {
        // Nothing is expected to listen on port 9, so each send fails and its batch is queued. The
        // one-hour delay keeps retries out of the test. With room for 2 batches, the third failure
        // pushes out the oldest and logs that.
        var options = AnalyticsServiceOptions.For("http://127.0.0.1:9", _dir) with { MaxQueuedBatches = 2, FirstRetryDelay = TimeSpan.FromHours(1) };
        using var host = new HeadlessHost();
        using var service = new HttpAnalyticsService(options);
        var client = service.CreateClient(service.GetCredentials("pool", "local"), "local");
        var request = new PutEventsRequest { ApplicationId = "app" };
        request.BatchItem["install"] = new EventsBatch { Events = { ["tap"] = new AnalyticsEvent { EventType = "tap" } } };
        for (int i = 0; i < 3; i++) Assert.False((await client.PutEventsAsync(request)).Succeeded);
        Assert.Equal(2, service.QueuedCount);
        Assert.Contains(host.LogSink.Errors, e => e.Contains("dropped the oldest", StringComparison.Ordinal));
    }

    private static void Queue(AnalyticsServiceOptions options, params string[] batches)
    {
        // As a run before this one left them; these names sort ahead of the ones a run queues.
        Directory.CreateDirectory(options.QueueDir);
        for (int i = 0; i < batches.Length; i++)
            File.WriteAllText(Path.Combine(options.QueueDir, $"{i + 1:D20}-{batches[i]}.json"), $"{{\"batchId\":\"{batches[i]}\"}}");
    }

    private static async Task<bool> Drained(HttpAnalyticsService service)
    {
        // A deadline for waiting, not a timing check.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (service.QueuedCount > 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
        return service.QueuedCount == 0;
    }

    /// <summary>
    /// The expected course: this run's two batches fail and are queued behind the three planted
    /// ones. Then old-1 is sent four times, old-2 twice, old-3 once and the two fresh ones once
    /// more, 11 requests in all. A failing batch holds back those behind it, which is what keeps
    /// the order.
    /// </summary>
    [Fact]
    public async Task Queued_batches_go_in_order_with_growing_back_off_once_the_service_answers_and_a_refused_one_is_dropped()
    {
        var options = AnalyticsServiceOptions.For(null, _dir) with { FirstRetryDelay = TimeSpan.FromMilliseconds(30), MaxRetryDelay = TimeSpan.FromSeconds(5) };
        // "old-1" fails three times (the first as a server error); "old-2" fails once, then is refused for good;
        // this run's batches fail once.
        using var stand_in = new StandInAnalytics((batch, attempt) => batch switch
        {
            "old-1" => attempt switch { 1 => 500, < 4 => 503, _ => 202 },
            "old-2" => attempt == 1 ? 503 : 400,
            "old-3" => 202,
            _ => attempt == 1 ? 503 : 202,
        });
        using var host = new HeadlessHost();
        using var service = new HttpAnalyticsService(options with { Endpoint = stand_in.Url });
        Queue(options, "old-1", "old-2", "old-3");

        var client = service.CreateClient(service.GetCredentials("pool", "local"), "local");
        var request = new PutEventsRequest { ApplicationId = "app" };
        request.BatchItem["install"] = new EventsBatch { Events = { ["tap"] = new AnalyticsEvent { EventType = "tap" } } };
        // The second failure comes while the queue is being worked through: it must not start a second round.
        Assert.Equal("the analytics service answered 503 Service Unavailable", (await client.PutEventsAsync(request)).Error);
        Assert.False((await client.PutEventsAsync(request)).Succeeded);
        Assert.True(await Drained(service));

        var received = stand_in.Received;
        // The old batches are picked out by id because this run's second request can arrive in
        // between their retries.
        var old = received.Where(r => r.Batch.StartsWith("old-", StringComparison.Ordinal)).ToList();
        Assert.Equal(["old-1", "old-1", "old-1", "old-1", "old-2", "old-2", "old-3"], old.Select(r => r.Batch));
        var fresh = received.Select(r => r.Batch).Where(b => !b.StartsWith("old-", StringComparison.Ordinal)).ToList();
        // Two requests, each sent twice, make 4 entries but 2 distinct ids: a queued batch keeps
        // its id when it is sent again.
        Assert.Equal(4, fresh.Count);
        Assert.Equal(2, fresh.Distinct().Count());
        // The retries come last, in the order they were queued.
        Assert.Equal(fresh[..2], fresh[2..]);
        Assert.Equal(fresh[2..], received.TakeLast(2).Select(r => r.Batch));
        // The first retry waits the first delay, each failed round doubles it (30, 60, 120, 240 ms), and a
        // success starts it again from the first delay.
        Assert.True(old[0].At - received[0].At >= TimeSpan.FromMilliseconds(25));
        // The shift gives 60, 120 and 240 ms, less 5 ms of slack for coarse timers. There is no
        // upper bound, so a slow machine does not fail the test.
        for (int i = 0; i < 3; i++)
            Assert.True(old[i + 1].At - old[i].At >= TimeSpan.FromMilliseconds((60 << i) - 5), $"retry {i + 2} came after {(old[i + 1].At - old[i].At).TotalMilliseconds} ms");
        // These are the two tries of old-2. The success of old-1 just before reset the delay, so
        // the gap is held to 30 ms less slack and not to a further doubling.
        Assert.True(old[5].At - old[4].At >= TimeSpan.FromMilliseconds(25));
        Assert.Contains(host.LogSink.Lines, l => l.Contains("Analytics: sent queued batch 00000000000000000001-old-1", StringComparison.Ordinal));
        // A batch that gets through late belongs in the log but not among the errors; one that is
        // refused and dropped is lost, and is an error.
        Assert.DoesNotContain(host.LogSink.Errors, e => e.Contains("sent queued batch", StringComparison.Ordinal));
        Assert.Contains(host.LogSink.Errors, e => e.Contains("queued batch 00000000000000000002-old-2.json refused", StringComparison.Ordinal) && e.Contains("dropped it", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Batches_left_by_an_earlier_run_are_sent_without_waiting_for_a_new_request()
    {
        var options = AnalyticsServiceOptions.For(null, _dir) with { FirstRetryDelay = TimeSpan.FromSeconds(2) };
        using var stand_in = new StandInAnalytics((_, _) => 202);
        Queue(options, "old-1", "old-2");
        using var service = new HttpAnalyticsService(options with { Endpoint = stand_in.Url });
        // Asked for at once, well within the first delay, as the app does when it starts.
        service.GetCredentials("pool", "local");

        Assert.True(await Drained(service));
        // No PutEventsAsync call was made, so what arrived came from disk alone, in the order of
        // the file names.
        Assert.Equal(["old-1", "old-2"], stand_in.Received.Select(r => r.Batch));
    }

    [Fact]
    public async Task A_forgotten_token_is_replaced_once_a_refused_pool_is_not_queued_and_a_success_sends_what_waited()
    {
        var options = AnalyticsServiceOptions.For(null, _dir) with { FirstRetryDelay = TimeSpan.FromHours(1) };
        using var stand_in = new StandInAnalytics((_, _) => 202);
        using var service = new HttpAnalyticsService(options with { Endpoint = stand_in.Url });
        var request = new PutEventsRequest { ApplicationId = "app" };
        request.BatchItem["install"] = new EventsBatch { Events = { ["tap"] = new AnalyticsEvent { EventType = "tap" } } };

        var refused = await service.CreateClient(service.GetCredentials("someone-else", "local"), "local").PutEventsAsync(request);
        Assert.Contains("identity pool 'someone-else' refused anonymous credentials", refused.Error);
        Assert.Equal(0, service.QueuedCount);

        var client = service.CreateClient(service.GetCredentials("pool", "local"), "local");
        Assert.True((await client.PutEventsAsync(request)).Succeeded);
        stand_in.ForgetTokens();
        Assert.True((await client.PutEventsAsync(request)).Succeeded);
        // One token request was for the refused pool, one for the first send, and one after
        // ForgetTokens, when the second send met a 401. That send still succeeded, so the new
        // token is fetched and used within the same call.
        Assert.Equal(3, stand_in.TokensIssued);

        // The service answers again: what waited goes at once, not after the (here very long) back-off.
        Queue(options, "old-1");
        Assert.True((await client.PutEventsAsync(request)).Succeeded);
        Assert.True(await Drained(service));
        // The planted batch comes after the fresh one, whose success is what set the queue going.
        Assert.Equal("old-1", stand_in.Received[^1].Batch);
    }

    /// <summary>
    /// An analytics service on 127.0.0.1: a token for the pool "pool" (401 for a token it no longer knows),
    /// and for each events request the status its rule gives the batch and attempt; it notes every batch id
    /// and when it came.
    /// </summary>
    private sealed class StandInAnalytics : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();
        /// <summary>
        /// Takes a batch id and its attempt number, counted from 1, and gives the HTTP status to
        /// answer with.
        /// </summary>
        private readonly Func<string, int, int> _status;
        /// <summary>
        /// Locked on the list itself, because Serve adds from a pool thread while the tests read.
        /// </summary>
        private readonly List<(string Batch, TimeSpan At)> _received = [];
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        /// <summary>
        /// Forms the token's text: tokens read "t0" until ForgetTokens raises this to 1, and from
        /// then on "Bearer t0" no longer matches and gets a 401.
        /// </summary>
        private int _generation;

        public StandInAnalytics(Func<string, int, int> status)
        {
            _status = status;
            // HttpListener needs a definite port in its prefix. Binding to port 0 makes the system
            // pick a free one, and the probe lets go of it so that the listener can take it.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}";
            // An HttpListener prefix must end in a slash, while Url is kept without one.
            _listener.Prefixes.Add(Url + "/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url { get; }

        /// <summary>Tokens handed out so far (refusals included).</summary>
        public int TokensIssued { get; private set; }

        /// <summary>Every token handed out so far stops being accepted.</summary>
        public void ForgetTokens() => Interlocked.Increment(ref _generation);

        public IReadOnlyList<(string Batch, TimeSpan At)> Received
        {
            // Hands out a copy, so callers can go through it without the lock while requests still
            // come in.
            get { lock (_received) return _received.ToList(); }
        }

        /// <summary>
        /// Handles one request from start to finish before taking the next, so the order in
        /// _received is the order in which they were served.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                // Dispose closes the listener while this waits for a request; the exception that
                // follows is the normal way out of the loop.
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException) { return; }
                using var body = new MemoryStream();
                context.Request.InputStream.CopyTo(body);
                string answer = "{}";
                switch (context.Request.Url!.AbsolutePath)
                {
                    case "/analytics/credentials":
                        TokensIssued++;
                        bool known = Encoding.UTF8.GetString(body.ToArray()).Contains("\"identityPoolId\":\"pool\"", StringComparison.Ordinal);
                        if (known) answer = $"{{\"token\":\"t{_generation}\"}}";
                        else context.Response.StatusCode = 403;
                        break;
                    // The order of the cases matters: a wrong or outdated token is caught here, so
                    // the plain case below records only authorised requests and a 401 does not
                    // count as an attempt.
                    case "/analytics/events" when context.Request.Headers["Authorization"] != $"Bearer t{_generation}":
                        context.Response.StatusCode = 401;
                        break;
                    case "/analytics/events":
                        string batch = AnalyticsJson.BatchId(body.ToArray());
                        int attempt;
                        lock (_received)
                        {
                            _received.Add((batch, _clock.Elapsed));
                            // Counted after the entry is added, so the first try of a batch is
                            // attempt 1.
                            attempt = _received.Count(r => r.Batch == batch);
                        }
                        context.Response.StatusCode = _status(batch, attempt);
                        break;
                    default:
                        context.Response.StatusCode = 404;
                        break;
                }
                var bytes = Encoding.UTF8.GetBytes(answer);
                context.Response.ContentType = "application/json";
                // The headers leave with the first bytes of the body, so the status has to be set
                // before this. Close then completes the answer.
                context.Response.OutputStream.Write(bytes);
                context.Response.Close();
            }
        }

        public void Dispose() => _listener.Close();
    }
}
