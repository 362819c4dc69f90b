using System.Text.Json.Nodes;
using Kestrel.App.Soak;

namespace Kestrel.App.Tests.Soak;

public class SoakScriptTests
{
    private static bool IsCaptureTap(JsonNode? s) => (string?)s!["do"] == "tapNode" && (string?)s["name"] == "Capture Button";

    private static bool IsCaptureHold(JsonNode? s) => (string?)s!["do"] == "holdNode" && (string?)s["name"] == "Capture Button";

    /// <summary>
    /// The rear soak holds the carving's rear capture: per minute-long cycle six photos 10 s apart
    /// (the video's hold counted in) and one 5 s video, as many as the soak expects to find.
    /// </summary>
    [Fact]
    public void A_rear_cycle_takes_a_photo_every_ten_seconds_and_one_five_second_video()
    {
        var steps = SoakScript.Build(3, SoakScript.Rear).ToArray();
        Assert.Equal("carving", SoakScript.AppExperience(SoakScript.Rear));
        Assert.Equal("dogs", SoakScript.AppExperience("dogs"));

        // Only the first cycle scans its way to the pumpkin.
        Assert.Single(steps, s => (string?)s!["do"] == "tapNode" && (string?)s["name"] == "Start Button");
        int firstPhoto = Array.FindIndex(steps, IsCaptureTap);
        var photoTimes = new List<double>();
        var holds = new List<double>();
        double t = 0;
        foreach (var s in steps[firstPhoto..])
        {
            if (IsCaptureTap(s)) photoTimes.Add(t);
            if (IsCaptureHold(s)) holds.Add((double)s!["seconds"]!);
            t += (string?)s!["do"] switch
            {
                "wait" => (double)s["seconds"]!,
                "holdNode" => (double)s["seconds"]!,
                _ => 0.1, // a step that waits for a line: the photo's own frame
            };
        }
        var (photos, videos) = SoakScript.MediaPerCycle(SoakScript.Rear);
        Assert.Equal(3 * photos, photoTimes.Count);
        Assert.Equal(3 * videos, holds.Count);
        Assert.All(holds, h => Assert.Equal(5.0, h));
        var gaps = photoTimes.Zip(photoTimes.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 9.65, 10.15));
        // Every capture waits until the gallery has it, so the next one never overlaps it.
        for (int i = firstPhoto; i < steps.Length; i++)
        {
            if (IsCaptureTap(steps[i])) Assert.Equal(SoakScript.PhotoSaved, (string?)steps[i + 1]!["contains"]);
            if (IsCaptureHold(steps[i])) Assert.Equal(SoakScript.VideoSaved, (string?)steps[i + 1]!["contains"]);
        }
        Assert.Equal(3, steps.Count(s => ((string?)s!["file"])?.Contains(SoakScript.CycleEndMarker) == true));
    }
}
