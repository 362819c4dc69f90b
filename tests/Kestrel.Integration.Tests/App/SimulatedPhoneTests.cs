/*
 * Drives the app with scripts on a phone of a chosen screen size and checks the outcome from
 * outside. The first test moves the phone until tracking, planes and the box image turn up in the
 * log, then counts colours in a screenshot to see that the room was drawn. The second lets a
 * script step time out and passes an unreadable drawing, and expects both messages from the same
 * run. Both write their script into a fresh folder and go through KestrelProcess.Run.
 */
using Kestrel.Integration.Tests.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>The application on the simulated phone, driven by scripts as a person would use it.</summary>
[Collection(DisplayCollection.Name)]
public class SimulatedPhoneTests
{
    /// <summary>
    /// Limits the whole process; the shorter timeouts inside the scripts belong to single steps.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [DisplayFact]
    public void Walking_around_the_box_brings_up_tracking_and_the_screen_shows_the_room_and_the_box()
    {
        var dir = KestrelProcess.TempDir("walk");
        var shot = Path.Combine(dir, "box.png");
        var script = Path.Combine(dir, "walk.json");
        File.WriteAllText(script, $$"""
            [
              {"do":"waitLog","contains":"DogGallery: showing","timeout":30},
              {"do":"key","key":"L"},
              {"do":"wait","seconds":0.5},
              {"do":"move","by":[0.3,0,0],"seconds":1.5},
              {"do":"move","by":[-0.3,0,0.15],"seconds":1.5},
              {"do":"waitLog","contains":"AR: session state SessionTracking","timeout":30},
              {"do":"waitLog","contains":"AR: image 'Kestrel Box' added (Tracking)","timeout":30},
              {"do":"orbit","around":[0,0.3,1.2],"degrees":30,"seconds":2},
              {"do":"orbit","around":[0,0.3,1.2],"degrees":-30,"seconds":2},
              {"do":"place","position":[0,1.1,0.45],"lookAt":[0,0.3,1.2]},
              {"do":"wait","seconds":0.5},
              {"do":"screenshot","file":"{{shot.Replace("\\", "/")}}"}
            ]
            """);
        // The dog gallery borrows no AR service: the main scene tracks the box on its own, for the log,
        // with the dogs lined up behind the box.
        var run = KestrelProcess.Run(Timeout, "dogs", "--gallery", "--phone-size", "360x780", "--script", script, "--data-dir", dir,
            "--lang", "de_DE", "--deeplink", "kestrel://box?id=7");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");

        var lines = run.Lines;
        // Gives the first matching line, or -1, so a missing text also fails the order checks
        // below: -1 is never above an index that was found.
        int Index(string text) => lines.ToList().FindIndex(l => l.Contains(text, StringComparison.Ordinal));
        int tracking = Index("AR: session state SessionTracking");
        int planeAdded = Index("AR: plane added");
        int planeUpdated = Index("AR: plane updated");
        Assert.True(tracking >= 0, run.Output);
        Assert.True(Index("AR: image 'Kestrel Box' added (Tracking)") > tracking, run.Output);
        Assert.True(planeAdded >= 0 && planeUpdated > planeAdded, run.Output);
        // Both texts must stand on one line, so a horizontal plane at another height does not pass
        // for the floor.
        Assert.Contains(lines, l => l.Contains("HorizontalUp") && l.Contains("at height 0.00 m")); // the floor
        Assert.True(Index("AR: feature points 500+") >= 0, run.Output);
        Assert.True(File.Exists(Path.Combine(dir, "logs", "kestrel.log")));
        // The command line reaches the platform services.
        Assert.Contains(lines, l => l.Contains("Kestrel: the phone's language is German", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Kestrel: opened with the link kestrel://box?id=7", StringComparison.Ordinal));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The screenshot has the size given with --phone-size, which the pixel limits below build
        // on.
        Assert.Equal((360, 780), (image.Width, image.Height));
        int wood = 0, ink = 0, paper = 0;
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 3)
        {
            byte r = d[i], g = d[i + 1], b = d[i + 2];
            // (190, 140, 95) counts as wood. A neutral grey does not, since red must exceed green,
            // and green blue, by more than 15.
            if (r > 150 && r > g + 15 && g > b + 15) wood++;          // the floorboards
            if (r < 45 && g < 45 && b < 45) ink++;                    // the print's black squares
            if (r > 225 && g > 225 && b > 215) paper++;               // the blank drawing area
        }
        // For 360 x 780 this is 280800 pixels, so the counts must be above 28080 for the floor,
        // 1404 for the print and 2808 for the paper.
        int total = image.Width * image.Height;
        Assert.True(wood > total / 10, $"floor pixels: {wood} of {total}");
        Assert.True(ink > total / 200, $"print pixels: {ink} of {total}");
        Assert.True(paper > total / 100, $"paper pixels: {paper} of {total}");
    }

    [DisplayFact]
    public void A_failing_step_names_itself_and_a_damaged_drawing_is_refused_clearly()
    {
        var dir = KestrelProcess.TempDir("fail");
        var script = Path.Combine(dir, "fail.json");
        // The first step passes, so the error has to name step 2 and not simply the start of the
        // script.
        File.WriteAllText(script, """[{"do":"wait","seconds":0.2},{"do":"waitLog","contains":"never written","timeout":0.5}]""");
        var broken = Path.Combine(dir, "broken.png");
        // Thirteen bytes are too few for a picture, so decoding fails although the name ends in
        // .png.
        File.WriteAllBytes(broken, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5]);
        var run = KestrelProcess.Run(Timeout, "--phone-size", "240x520", "--script", script, "--drawing", broken);
        // The exact code is checked, so a run that ends with some other error does not pass.
        Assert.Equal(3, run.ExitCode);
        // Steps are numbered from 1 in the message. The drawing's message is expected in the same
        // output, so the damaged file must not keep the script from running.
        Assert.Contains("step 2 (waitLog \"never written\") failed: timed out after 0.5 s", run.Errors);
        Assert.Contains("The drawing file 'broken.png' is damaged and cannot be decoded.", run.Errors);
    }
}
