using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>The carving experience played end to end in the real application, as a person would.</summary>
[Collection(DisplayCollection.Name)]
public class CarvingPlaythroughTests
{
    private static readonly string[] MainPath =
    [
        "Launch", "ScanSessionCheck", "CameraCheck", "PointCloudCheck", "ImageActivation", "Scan", "ScanCheck",
        "ImageAnchor", "Spawn", "ImageSessionCheck", "AirCheck", "Rise", "RearCapture", "FaceAnchor", "SelfieCapture",
        "AirSessionCheck", "AirPointCloudCheck", "AirAnchor", "AirSpawnCheck", "RearCapture",
        // Unloaded, cleaned up after, and loaded again.
        "Launch",
    ];

    [DisplayFact]
    public void Scan_carve_rise_photograph_wear_place_in_mid_air_then_unload_and_load_again()
    {
        var dir = KestrelProcess.TempDir("carving");
        var shots = Path.Combine(dir, "shots");
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "App", "carving-playthrough.json"))
            .Replace("SHOTS/", shots.Replace("\\", "/") + "/");
        var scriptFile = Path.Combine(dir, "play.json");
        File.WriteAllText(scriptFile, script);

        var run = KestrelProcess.Run(TimeSpan.FromMinutes(4), "carving", "--dev", "--script", scriptFile, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");

        var states = run.Lines.Where(l => l.StartsWith("New State: ", StringComparison.Ordinal)).Select(l => l["New State: ".Length..].Trim()).ToList();
        Assert.Equal(MainPath, states);
        Assert.DoesNotContain(run.Lines, l => l.Contains("::ERROR", StringComparison.Ordinal));

        // Two photos in the album, each a real PNG with 1920 pixels on the long side in the phone's aspect.
        var album = Path.Combine(dir, "Pictures", "Kestrel Carving");
        var photos = Directory.GetFiles(album, "DivedavArozadu*.png");
        Assert.Equal(2, photos.Length);
        foreach (var photo in photos)
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(photo), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((886, 1920), (image.Width, image.Height));
            Assert.Matches(@"DivedavArozadu\d{4}-\d{2}-\d{2}T\d{2}\.\d{2}\.\d{2}(\s?\(\d+\))?\.png$", Path.GetFileName(photo));
        }
        // The temporary photo lived in this run's own cache folder, which goes with the run.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "cache"), "*", SearchOption.AllDirectories));
    }
}
