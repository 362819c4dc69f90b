/*
 * Checks the service settings, the bundle command and deep links on the command line. Settings are
 * parsed from JSON text, and a wrong entry throws a SettingsException that names it. The bundle
 * test writes a real file, reads it back and then tries the command's failures. The link test
 * looks at both the URL and whether it was a plain argument.
 */
using Kestrel.App.Bundles;
using Kestrel.Shell.Bundles;

namespace Kestrel.App.Tests;

public class ServiceSettingsTests
{
    [Fact]
    public void The_services_section_sets_every_base_url_and_the_analytics_identity()
    {
        // Every value differs from the others, so a mix-up between two entries would show.
        var s = AppSettings.Parse("""
            {"services": {"bundleApi": "http://h:1/prod/", "apiHost": "http://h:1/", "contentHost": "https://c/", "analyticsEndpoint": "http://a:2",
                          "productPageHost": "http://p:3", "identityPoolId": "pool", "beaconId": "app", "region": "eu", "analyticsLogging": true, "keepInstallId": false}}
            """);
        Assert.Equal(("http://h:1/prod/", "http://h:1/", "https://c/", "http://a:2"), (s.Services.BundleApi, s.Services.ApiHost, s.Services.ContentHost, s.AnalyticsEndpoint));
        Assert.Equal(("pool", "app", "eu", true, false), (s.Services.IdentityPoolId, s.Services.BeaconId, s.Services.Region, s.Services.AnalyticsLogging, s.Services.KeepInstallId));
        // The product page address is derived: the configured host followed by "/barkley".
        Assert.Equal("http://p:3/barkley", s.Services.ProductPageUrl);
        var defaults = AppSettings.Parse("{}");
        // Without a services section these addresses stay null instead of taking some default.
        Assert.Null(defaults.Services.BundleApi);
        Assert.Null(defaults.AnalyticsEndpoint);
    }

    /// <summary>
    /// Besides wrong types and schemes, the rows cover misspelt names: "apiHots" is refused rather
    /// than ignored, so a typing mistake cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("""{"services": {"bundleApi": "file:///etc/passwd"}}""", "\"bundleApi\" must be an http or https URL")]
    [InlineData("""{"services": {"contentHost": 5}}""", "\"contentHost\" must be an http or https URL")]
    [InlineData("""{"services": {"beaconId": ""}}""", "\"beaconId\" must be a non-empty text")]
    [InlineData("""{"services": {"analyticsLogging": "yes"}}""", "\"analyticsLogging\" must be true or false")]
    [InlineData("""{"services": {"apiHots": "http://x/"}}""", "unknown entry \"apiHots\"")]
    [InlineData("""{"services": []}""", "\"services\" must be a JSON object")]
    [InlineData("""{"mainScene": {"automaticLoad": 1}}""", "\"automaticLoad\" must be true or false")]
    [InlineData("""{"mainScene": {"autoLoad": false}}""", "unknown entry \"autoLoad\"")]
    public void Wrong_service_settings_are_refused_with_the_entry_named(string json, string message)
    {
        var e = Assert.Throws<SettingsException>(() => AppSettings.Parse(json, "s.json"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Kestrel_bundle_writes_a_bundle_that_reads_back_and_refuses_unknown_scenes()
    {
        // The random directory does not exist yet, so the command has to create it.
        var file = Path.Combine(Path.GetTempPath(), "kestrel-bundle-" + Guid.NewGuid().ToString("N")[..8], "b.zip");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, BundleCommand.Run(["showroom", "-o", file], output, errors));
        // The host lives only while the bundle is read back; the command before it ran without
        // one.
        using (new Kestrel.Platform.Hosting.HeadlessHost())
        {
            var bundle = BundleFormat.Read(File.ReadAllBytes(file));
            Assert.Equal("showroom", bundle.name);
            Assert.NotNull(bundle.LoadAsset("Gift Box"));
            Assert.Equal(["scenes/Showroom.json"], bundle.GetAllScenePaths());
        }
        // An unknown name exits with 1, while the missing output option below exits with 2.
        Assert.Equal(1, BundleCommand.Run(["nothing", "-o", file], output, errors));
        Assert.Contains("no scene or template named 'nothing'", errors.ToString());
        Assert.Equal(2, BundleCommand.Run(["showroom"], output, errors));
        // Removes the random directory together with the bundle in it.
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "kestrel://dogs?x=1" }, "kestrel://dogs?x=1", true)]
    [InlineData(new[] { "dogs", "KESTREL://dogs" }, "KESTREL://dogs", true)]
    [InlineData(new[] { "--deeplink", "kestrel://dogs" }, "kestrel://dogs", false)]
    [InlineData(new[] { "dogs" }, null, false)]
    public void A_plain_kestrel_link_argument_is_the_launch_url_and_goes_to_a_running_kestrel(string[] args, string? url, bool forwards)
    {
        var o = AppOptions.Parse(args, out var error);
        Assert.Null(error);
        // The URL is kept as typed, even with its scheme in capitals. LinkArgument is true only
        // for a link given as a plain argument, not through --deeplink.
        Assert.Equal((url, forwards), (o!.DeepLink, o.LinkArgument));
        // Two plain links are refused as a whole; neither one wins.
        Assert.Null(AppOptions.Parse(["kestrel://a", "kestrel://b"], out error));
        Assert.Contains("only one deep link", error);
    }
}
