/*
 * Plays whole scenarios between a real server process and the app, mostly by running the kestrel
 * executable with a JSON script of steps and then checking its output, screenshots and the
 * server's summary. A typical test starts ServerProcess, writes the settings that point the app at
 * its port, writes the script and runs LiveKestrel. One test steps a headless host inside the test
 * process instead, to reach the nodes directly. All files live in one folder per test, removed in
 * Dispose.
 */
using System.Globalization;
using System.Text.Json;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Services;
using Kestrel.Platform.Hosting;
using Kestrel.Shell.Bundles;
using StbImageSharp;

namespace Kestrel.Integration.Tests.Services;

/// <summary>The app against the real content and analytics server on 127.0.0.1: bundles, analytics, deep links.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ServicesPlaythroughTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance per test, so each test gets a folder of its own and finds no queue,
    /// bundle or settings left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrel-it", "services-" + Guid.NewGuid().ToString("N")[..8]);
    private string ServerData => Path.Combine(_dir, "server");
    private string AppData => Path.Combine(_dir, "app");
    /// <summary>
    /// Shared by the runs within one test, which is how a second kestrel can reach the first, while
    /// runs of other tests stay out of reach.
    /// </summary>
    private string Runtime => Path.Combine(_dir, "rt");

    public ServicesPlaythroughTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Runs after the test's own using variables have stopped their processes. A folder that
        // still can't be deleted because of an IOException is left behind and does not fail the
        // test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Writes the settings file that sends every service address to the given server. The server
    /// must already be running, because BaseUrl contains the port it was given. The file name is
    /// fixed, so a second call in the same test replaces the first file.
    /// </summary>
    private string Settings(ServerProcess server, bool logging = true, bool loadExperience = true)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, JsonSerializer.Serialize(new
        {
            mainScene = new { automaticLoad = loadExperience },
            services = new
            {
                bundleApi = server.BaseUrl + "/prod/",
                apiHost = server.BaseUrl + "/",
                contentHost = server.BaseUrl + "/",
                analyticsEndpoint = server.BaseUrl,
                productPageHost = server.BaseUrl,
                analyticsLogging = logging,
            },
        }));
        return path;
    }

    private string Script(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>Writes a bundle with the real command, as a person preparing content would.</summary>
    private void BuildBundle(string scene, string file)
    {
        var (exit, output) = LiveKestrel.Run(Runtime, "bundle", scene, "-o", file);
        // The command's output serves as the failure message, so a failed build explains itself.
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(file));
    }

    private static JsonElement Summary(ServerProcess server)
    {
        using var http = new HttpClient();
        using var doc = JsonDocument.Parse(http.GetStringAsync(server.BaseUrl + "/analytics/summary").Result);
        // The clone outlives the document, which is disposed on return; an element of the document
        // itself could no longer be read.
        return doc.RootElement.Clone();
    }

    [DisplayFact]
    public void A_bundle_from_kestrel_bundle_is_fetched_through_the_web_api_and_its_model_appears_in_the_scene()
    {
        // The place of the file decides its address: content/Android/static_model.zip is what the
        // web API names for static_model.
        BuildBundle("static_model", Path.Combine(ServerData, "content", "Android", "static_model.zip"));
        using var server = new ServerProcess(ServerData);
        var shot = Path.Combine(_dir, "bundle.png");
        // With two dollar signs only double braces are filled in, so the JSON's own braces stay as
        // they are. Serializing the path adds its quotes and escapes.
        var script = Script("bundle.json", $$"""
            [
             {"do":"place","position":[0.35,0.6,-0.55],"lookAt":[0,0.1,0]},
             {"do":"waitLog","contains":"Downloaded bundle static_model","timeout":60},
             {"do":"wait","seconds":0.5},
             {"do":"screenshot","file":{{JsonSerializer.Serialize(shot)}}}
            ]
            """);
        // The script takes its picture only after the download is logged, plus half a second for
        // the model to show.
        var (exit, output) = LiveKestrel.Run(Runtime, "dogs", "--settings", Settings(server, loadExperience: false), "--data-dir", AppData, "--script", script);
        Assert.True(exit == 0, output);
        // Here doubled braces stand for single ones, so the text sought is
        // {"url":"…/content/Android/static_model.zip"} with the server's address in front.
        Assert.Contains($" response is: {{\"url\":\"{server.BaseUrl}/content/Android/static_model.zip\"}}", output);

        // The experience is not loaded (see the settings), so nothing covers the room and the model.
        // The gift box is orange and white, the room around it wood: a good share of the view is the box's orange.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int orange = 0;
        // The image was loaded as red, green and blue without alpha, so each pixel is three bytes.
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (r > 200 && g is > 70 and < 170 && b < 80) orange++;
        }
        // Asks for more than a fiftieth of the view, or 2 %: an image of 1000 × 500 needs over
        // 10,000 orange pixels.
        Assert.True(orange > image.Width * image.Height / 50, $"only {orange} orange pixels of {image.Width * image.Height}");
    }

    [Fact]
    public void A_bundle_is_found_through_the_content_map_and_its_templates_are_created_under_the_container()
    {
        // The name "models:showroom" used below is looked up as content/models/Android/showroom,
        // so the bundle has to lie in that folder.
        BuildBundle("showroom", Path.Combine(ServerData, "content", "models", "Android", "showroom.zip"));
        using var server = new ServerProcess(ServerData);
        using var host = new HeadlessHost();
        using var web = new HttpWebRequests();
        // Gives the headless host real HTTP requests, so the download goes to the server process.
        host.Services.WebRequests = web;
        ContentEndpoints.Configure(server.BaseUrl + "/", server.BaseUrl + "/");
        // Both variables are filled in by the scene callback below; null! only satisfies the
        // compiler until then.
        Node container = null!;
        ContentDownloadListener listener = null!;
        host.LoadMainScene("Main", _ =>
        {
            container = new Node("Shelf");
            listener = new Node("Downloader").AddComponent<ContentDownloadListener>();
        });
        host.Step();
        listener.GetBundle("models:showroom");
        var guard = DateTime.UtcNow.AddSeconds(60);
        // The download moves on as the host is stepped, and the short sleep gives the server real
        // time to answer. After 60 seconds the loop gives up and the null check below fails.
        while (listener.bundle is null && DateTime.UtcNow < guard)
        {
            host.Step();
            Thread.Sleep(5);
        }
        Assert.NotNull(listener.bundle);
        Assert.Contains($"Getting: {server.BaseUrl}/content/models/Android/showroom", host.LogSink.Lines);
        // Added to the downloader's own node once the bundle is there, with the container set
        // while the component is being added.
        var load = listener.Node.AddComponent<ContentLoadListener>(l => l.container = container);
        load.LoadAndInstantiateTemplates();
        // The bundle must give exactly one template, and finding "Bow" inside it shows that its
        // child nodes came along.
        Assert.Equal(1, container.ChildCount);
        Assert.NotNull(container.GetChild(0).FindDeep("Bow"));
        load.LoadScene("Showroom");
        // The scene is not taken as loaded when LoadScene returns, so the host is stepped until it
        // is, and only then is "Lamp" looked for.
        Assert.True(host.StepUntil(() => host.Scenes.IsLoaded("Showroom"), 5));
        Assert.NotNull(host.Scenes.FindNode("Lamp"));
    }

    [DisplayFact]
    public void Analytics_of_a_short_dog_session_reach_the_server_and_its_summary_counts_them()
    {
        using var server = new ServerProcess(ServerData);
        // Each wait is for the server's acceptance and not just for the key press, so both events
        // have reached the server before the script ends.
        var script = Script("session.json", """
            [
             {"do":"waitLog","contains":":sessionStart: Accepted","timeout":60},
             {"do":"key","key":"Space"},
             {"do":"waitLog","contains":":spacePressed: Accepted","timeout":30}
            ]
            """);
        var (exit, output) = LiveKestrel.Run(Runtime, "dogs", "--settings", Settings(server), "--data-dir", AppData, "--script", script);
        Assert.True(exit == 0, output);
        var summary = Summary(server);
        // One run of the app must appear as one session, however many batches it sent.
        var session = Assert.Single(summary.GetProperty("sessions").EnumerateArray());
        var types = session.GetProperty("eventTypes");
        Assert.True(types.TryGetProperty("generic", out _), summary.ToString());
        Assert.Equal(1, types.GetProperty("sessionStart").GetInt32());
        // The space key's test event is collected as "spacePressed" of type "generic".
        Assert.Equal(1, types.GetProperty("generic").GetInt32());
        // Only the sign is checked, as the length of a real run varies.
        Assert.True(session.GetProperty("durationMs").GetInt64() > 0);

        using var http = new HttpClient();
        var page = http.GetStringAsync(server.BaseUrl + "/analytics").Result;
        Assert.Contains(session.GetProperty("sessionId").GetString()!, page);
        Assert.Contains("generic: 1", page);
    }

    [DisplayFact]
    public void With_the_server_down_mid_run_batches_wait_on_disk_and_arrive_once_when_it_is_back()
    {
        using var server = new ServerProcess(ServerData);
        // Kept for the restart: the app's settings name this port, so the server has to come back
        // on the same one.
        int port = server.Port;
        var queue = Path.Combine(AppData, "analytics", "queue");
        // Space is pressed three times: twice while the server is down, and once after a queued
        // batch has gone through. The 3 second wait after the session start is the test's chance
        // to stop the server before the first press.
        var script = Script("outage.json", """
            [
             {"do":"waitLog","contains":":sessionStart: Accepted","timeout":60},
             {"do":"wait","seconds":3},
             {"do":"key","key":"Space"},
             {"do":"waitLog","contains":"Beaconer::SubmitRequest:ERROR","timeout":30},
             {"do":"wait","seconds":1.5},
             {"do":"key","key":"Space"},
             {"do":"waitLog","contains":"Analytics: sent queued batch","timeout":120},
             {"do":"key","key":"Space"},
             {"do":"waitLog","contains":"Beaconer: the analytics service accepts requests again","timeout":30},
             {"do":"wait","seconds":2.5}
            ]
            """);
        using var app = new LiveKestrel(Runtime, "dogs", "--settings", Settings(server), "--data-dir", AppData, "--script", script);
        // The test and the script wait for the same line, and the test then acts at once while the
        // script is still pausing.
        Assert.True(app.WaitFor(":sessionStart: Accepted"), app.Output);
        server.Stop();
        // The second occurrence means that both presses of the outage have been made.
        Assert.True(app.WaitFor("Space Key is pressed.", 2), app.Output);
        // Writing to disk may lag behind the key press, so the files get up to 30 seconds to
        // appear. The loop looks for the folder first, because listing a missing one would throw.
        var guard = DateTime.UtcNow.AddSeconds(30);
        while ((!Directory.Exists(queue) || Directory.GetFiles(queue, "*.json").Length < 2) && DateTime.UtcNow < guard) Thread.Sleep(50);
        // One file per press made during the outage. Checked before the restart, since the app
        // starts to empty the queue once the server answers.
        Assert.Equal(2, Directory.GetFiles(queue, "*.json").Length);
        // Uses the same data folder as well as the same port, so the session start stored before
        // the outage still counts in the summary.
        server.Start(port);
        Assert.True(app.WaitForExit() == 0, app.Output);

        // A batch that was delivered must also be gone from the disk, or a later run would send it
        // again.
        Assert.Empty(Directory.GetFiles(queue, "*.json"));
        var summary = Summary(server);
        var session = Assert.Single(summary.GetProperty("sessions").EnumerateArray());
        var types = session.GetProperty("eventTypes");
        Assert.Equal(1, types.GetProperty("sessionStart").GetInt32());
        // Two presses came from the queue and one was made after the recovery. A lost batch would
        // give fewer, one stored twice would give more.
        Assert.Equal(3, types.GetProperty("generic").GetInt32());
        // Every batch is stored once: the two sent again count once each, like the one that went through at once.
        Assert.Equal(summary.GetProperty("events").GetInt32(), types.EnumerateObject().Sum(t => t.Value.GetInt32()));
    }

    [DisplayFact]
    public void A_second_kestrel_started_with_a_link_hands_it_to_the_first_and_exits_0()
    {
        // The first kestrel keeps running until the link arrives, so a link that is never handed
        // over ends in a timeout.
        var script = Script("first.json", """
            [
             {"do":"waitLog","contains":"Deep Link Event. URL= kestrel://dogs?x=1","timeout":90}
            ]
            """);
        using var first = new LiveKestrel(Runtime, "dogs", "--data-dir", AppData, "--script", script);
        // The text stops before any link, so it matches the line the first kestrel logs at its own
        // start. Only then is the second one launched, when the first is up to receive it.
        Assert.True(first.WaitFor("Deep Link Event. URL= "), first.Output);
        // The same runtime folder leads the second process to the first.
        var (exit, output) = LiveKestrel.Run(Runtime, "kestrel://dogs?x=1");
        Assert.Equal(0, exit);
        Assert.Contains("handed kestrel://dogs?x=1 to the running kestrel", output);
        Assert.True(first.WaitForExit() == 0, first.Output);
        // The link must arrive once only. Matching from the start of the line leaves out the
        // script runner's lines, which quote the same text.
        Assert.Single(first.Lines, l => l.StartsWith("Deep Link Event. URL= kestrel://dogs?x=1", StringComparison.Ordinal));
        Assert.NotNull(CultureInfo.InvariantCulture);
    }

    [DisplayFact]
    public void The_discover_panel_opens_the_product_page_in_the_in_app_browser()
    {
        using var server = new ServerProcess(ServerData);
        var panelShot = Path.Combine(_dir, "discover-panel.png");
        var browserShot = Path.Combine(_dir, "discover-browser.png");
        // The dog playthrough's way to a dog on the box, then the discover panel and its button.
        var script = Script("discover.json", "[" + """{"do": "waitLog", "contains": "LocalizationManager: showing", "timeout": 20}, {"do": "wait", "seconds": 1.0}, {"do": "move", "by": [0.25, 0, 0], "seconds": 1.0}, {"do": "move", "by": [-0.25, 0, 0], "seconds": 1.0}, {"do": "waitState", "state": "tutorial", "timeout": 20}, {"do": "wait", "seconds": 0.8}, {"do": "screenshot", "file": "SHOTS/01-tutorial-1.png"}, {"do": "tapNode", "name": "Tutorial Button"}, {"do": "wait", "seconds": 0.8}, {"do": "screenshot", "file": "SHOTS/02-tutorial-2.png"}, {"do": "tapNode", "name": "Tutorial Button"}, {"do": "wait", "seconds": 0.8}, {"do": "screenshot", "file": "SHOTS/03-tutorial-3.png"}, {"do": "tapNode", "name": "Tutorial Button"}, {"do": "waitState", "state": "scanning", "timeout": 5}, {"do": "wait", "seconds": 0.8}, {"do": "screenshot", "file": "SHOTS/04-scanning.png"}, {"do": "waitState", "state": "selecting", "timeout": 20}, {"do": "wait", "seconds": 1.0}, {"do": "screenshot", "file": "SHOTS/05-grid.png"}, {"do": "move", "by": [0, -0.2, 0.55], "seconds": 1.0}, {"do": "wait", "seconds": 0.3}, {"do": "tapNode", "name": "Dog Barkley"}, {"do": "waitState", "state": "viewing", "timeout": 5}""" + $$"""
            ,
             {"do":"wait","seconds":1.0},
             {"do":"tapNode","name":"Discover Button"},
             {"do":"wait","seconds":1.0},
             {"do":"screenshot","file":{{JsonSerializer.Serialize(panelShot)}}},
             {"do":"tapNode","name":"Watch Barkley Button"},
             {"do":"waitLog","contains":"InAppBrowser: showing","timeout":30},
             {"do":"wait","seconds":1.0},
             {"do":"screenshot","file":{{JsonSerializer.Serialize(browserShot)}}},
             {"do":"tapNode","name":"Browser Done Button"},
             {"do":"waitLog","contains":"InAppBrowser: closed","timeout":10}
            ]
            """);
        var (exit, output) = LiveKestrel.Run(Runtime, "dogs", "--settings", Settings(server), "--data-dir", AppData, "--script", script);
        Assert.True(exit == 0, output);
        Assert.Contains($"InAppBrowser: opening {server.BaseUrl}/barkley", output);
        // At least one image is required: the count may not begin with 0, so "(12 blocks, 0
        // images)" would not match.
        Assert.Matches(@"InAppBrowser: showing .*/barkley \(\d+ blocks, [1-9]\d* images\)", output);

        // The browser covers the phone: its white page and the orange title bar of the dog content.
        var image = ImageResult.FromMemory(File.ReadAllBytes(browserShot), ColorComponents.RedGreenBlue);
        int white = 0, bar = 0;
        // One pass counts both colours, again at three bytes per pixel.
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (r > 245 && g > 245 && b > 245) white++;
            // i / 3 is the pixel's index, counted row by row from the top, so the bar is sought
            // only in the first 60 rows. In an image 100 pixels wide those are indexes 0 to 5999.
            if (i / 3 < image.Width * 60 && r > 220 && g is > 90 and < 150 && b < 70) bar++;
        }
        // White must fill over a fifth of the picture, which leaves room for the page's text and
        // images.
        Assert.True(white > image.Width * image.Height / 5, $"only {white} white pixels");
        // The bar needs more orange than 20 full rows hold, a third of the 60 searched, so its
        // title and button may take up the rest.
        Assert.True(bar > image.Width * 20, $"only {bar} pixels of the orange title bar");
    }
}
