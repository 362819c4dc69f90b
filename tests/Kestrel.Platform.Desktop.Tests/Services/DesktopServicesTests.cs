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
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrel-services-" + Guid.NewGuid().ToString("N")[..8]);

    public DesktopServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Preferences_last_across_instances_and_are_written_atomically()
    {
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
        host.LoadMainScene("Main", _ => new Node("Analytics").AddComponent<Metrics>(m => { m.installID = install; m.randomizeInstallID = false; }));

        Assert.True(Guid.TryParse(install.Value, out _));
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(host.LogSink.Errors, e => e.StartsWith("Preferences::ERROR: ", StringComparison.Ordinal) && e.Contains(aside));
        Assert.Equal(install.Value, new JsonFilePreferences(path).GetString(Metrics.INSTALLID));
    }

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
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Thread.Sleep(50);
            Assert.Equal([url], File.ReadAllLines(record));
        }
        else
        {
            Assert.Single(host.LogSink.Errors, e => e.StartsWith("Links::openURL:ERROR: refused to open", StringComparison.Ordinal));
            Assert.False(File.Exists(record));
        }
    }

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
        var page = PageDocument.Parse(html, new Uri("http://shop.test/barkley"));
        Assert.Equal("Barkley", page.Title);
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
        Assert.False(DeepLinkChannel.TrySend(socket, "kestrel://nobody"));
        using var first = new DeepLinkChannel("", socket);
        Assert.True(first.IsListening);
        var got = new TaskCompletionSource<string>();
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
        Assert.True(channel.IsListening);
    }

    [Fact]
    public async Task Without_an_endpoint_analytics_requests_are_appended_to_a_local_json_lines_file()
    {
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
        Assert.NotEqual(AnalyticsJson.BatchId(Encoding.UTF8.GetBytes(lines[0])), AnalyticsJson.BatchId(Encoding.UTF8.GetBytes(lines[1])));
    }

    [Fact]
    public async Task A_request_that_cannot_reach_the_service_waits_in_a_bounded_queue_on_disk()
    {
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
}
