using Kestrel.Platform.Hosting;
using Kestrel.Platform.Hosting.Headless;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Tests.Hosting;

public sealed class HostServicesTests
{
    /// <summary>
    /// Reads Services in Awake, the way content does, to show which host's services a component
    /// gets.
    /// </summary>
    private sealed class Reader : Component
    {
        public ISystemInfo? seen;
        protected override void Awake() => seen = Services.SystemInfo;
    }

    [Fact]
    public void Each_host_fills_its_own_services_and_gives_the_engine_slot_back()
    {
        using var outer = new HeadlessHost(language: SystemLanguage.French, launchUrl: "kestrel://outer");
        using (var inner = new HeadlessHost())
        {
            Assert.Same(inner.Engine, Engine.Current);
            Assert.NotSame(outer.Services.Gallery, inner.Services.Gallery);
            inner.LoadMainScene("Main", _ => { });
            var reader = new Node("Reader").AddComponent<Reader>();
            // The outer host was set to French, so English shows that the reader was served by the
            // inner one.
            Assert.Equal(SystemLanguage.English, reader.seen!.Language);
            Assert.Equal("", inner.Services.DeepLinks.LaunchUrl);
        }
        Assert.Same(outer.Engine, Engine.Current);
        Assert.Equal(SystemLanguage.French, outer.Services.SystemInfo.Language);
        Assert.Equal("kestrel://outer", outer.Services.DeepLinks.LaunchUrl);

        // Hosts disposed out of order leave the engine that is running current.
        var late = new HeadlessHost();
        var later = new HeadlessHost();
        late.Dispose();
        // The older host goes first; since it no longer holds the slot, its disposal must not
        // disturb the newer engine.
        Assert.Same(later.Engine, Engine.Current);
        later.Dispose();
        // A repeated Dispose must change nothing: the slot still holds late's engine afterwards.
        later.Dispose();
        Assert.Same(late.Engine, Engine.Current);
    }

    [Fact]
    public void The_scratch_cache_goes_away_with_its_host()
    {
        string path;
        using (var host = new HeadlessHost())
        {
            path = host.Services.Cache.TemporaryCachePath;
            // This overload deletes only an empty folder, so the cache must start out empty.
            // Reading the path again has to recreate the folder, or the write below would fail.
            Directory.Delete(path);
            Assert.Equal(path, host.Services.Cache.TemporaryCachePath);
            File.WriteAllText(Path.Combine(path, "shared img.png"), "x");
        }
        // The folder goes even though a file is still in it.
        Assert.False(Directory.Exists(path));
    }

    /// <summary>
    /// Separators may be hyphens or underscores, and a suffix such as .UTF-8 is ignored. For
    /// Chinese the script or region decides: TW and HK give Traditional, CN gives Simplified, and a
    /// bare zh stays general. A full language name works too.
    /// </summary>
    [Theory]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("spanish", SystemLanguage.Spanish)]
    [InlineData("C", null)]
    [InlineData("", null)]
    [InlineData("10", null)]
    [InlineData("xx", null)]
    public void Language_codes_name_a_system_language(string code, SystemLanguage? expected)
    {
        bool ok = SystemLanguageCodes.TryParse(code, out var language);
        Assert.Equal(expected is not null, ok);
        Assert.Equal(expected ?? SystemLanguage.Unknown, language);
        // English has the numeric value 10, which gives the "10" row its point: a plain enum parse
        // would accept that text as English.
        Assert.Equal(10, (int)SystemLanguage.English);
    }

    [Fact]
    public void The_scripted_network_answers_by_url_fails_unknown_urls_and_everything_when_unreachable()
    {
        var network = new ScriptedNetwork();
        network.Respond("http://api/key", "{\"url\":\"http://cdn/b\"}");
        var hit = network.Get("http://api/key");
        var miss = network.Get("http://api/other");
        // Reachability is consulted for each request, so the same address that just succeeded now
        // fails. The failed request still counts as finished, with a progress of 1.
        network.Reachability = NetworkReachability.NotReachable;
        var offline = network.Get("http://api/key");

        Assert.True(hit.IsDone && hit.Response!.Succeeded);
        Assert.Equal("{\"url\":\"http://cdn/b\"}", hit.Response.Text);
        Assert.Equal((404, false), (miss.Response!.StatusCode, miss.Response.Succeeded));
        Assert.False(offline.Response!.Succeeded);
        Assert.Equal(1f, offline.Progress);

        network.HoldRequests = true;
        // The network is made reachable again before the request, so that holding alone explains
        // why it has no response yet.
        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var held = network.Get("http://api/key");
        Assert.False(held.IsDone);
        Assert.Null(held.Response);
        network.ReleaseAll();
        Assert.True(held.Response!.Succeeded);
        // Requests that failed are recorded as well: the hit, the miss, the offline one and the
        // held one.
        Assert.Equal(4, network.Requests.Count);
    }
}
