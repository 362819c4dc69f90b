/*
 * Plays the gallery with scripted taps on the dog, the mode switch and the next button, then
 * checks the log and the picture. The test writes a JSON script into a fresh folder, hands it to
 * KestrelProcess.Run and waits for the process to end. The waitLog steps check the order of the
 * reactions, since a step that times out makes the run exit with a non-zero code. Two screenshots
 * then go through Glow, which counts light-blue pixels before and during the teleport.
 */
using StbImageSharp;

namespace Kestrel.Integration.Tests.App;

/// <summary>The dog gallery in the real application: a tap on the dog reaches it through the physics raycaster, and its mode switch teleports it.</summary>
[Collection(Rendering.DisplayCollection.Name)]
public class DogGalleryTests
{
    [Rendering.DisplayFact]
    public void A_tap_on_the_shown_dog_makes_it_react_and_the_mode_switch_after_it_teleports_the_dog()
    {
        var dir = KestrelProcess.TempDir("gallery");
        // The paths are pasted into JSON text, where a backslash would start an escape, so they
        // use forward slashes.
        var shot = Path.Combine(dir, "teleport.png").Replace("\\", "/");
        var before = Path.Combine(dir, "before.png").Replace("\\", "/");
        var script = Path.Combine(dir, "gallery.json");
        File.WriteAllText(script, $$"""
            [
              {"do":"waitLog","contains":"DogGallery: showing Barkley (Beagle), 13 of 13","timeout":30},
              {"do":"place","position":[-0.6,0.75,0.05],"lookAt":[0,0.22,0.8]},
              {"do":"wait","seconds":0.5},
              {"do":"tapNode","name":"Dog Collider"},
              {"do":"waitLog","contains":"DogGallery: Barkley was touched","timeout":5},
              {"do":"wait","seconds":2.0},
              {"do":"screenshot","file":"{{before}}"},
              {"do":"tapNode","name":"Mode Switch"},
              {"do":"waitLog","contains":"DogGallery: Barkley asked for pose mode","timeout":5},
              {"do":"wait","seconds":0.25},
              {"do":"screenshot","file":"{{shot}}"},
              {"do":"tapNode","name":"Next Button"},
              {"do":"waitLog","contains":"DogGallery: showing Biscuit (Labrador), 1 of 13","timeout":5}
            ]
            """);
        var run = KestrelProcess.Run(TimeSpan.FromMinutes(3), "dogs", "--gallery", "--phone-size", "360x780", "--script", script, "--data-dir", dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        Assert.DoesNotContain(run.Lines, l => l.Contains("ERROR", StringComparison.Ordinal) && !l.Contains("ExperienceCatalog", StringComparison.Ordinal));

        // Half-way through the fade the dog's silhouette glows light blue over the room.
        int glowBefore = Glow(before), glowDuring = Glow(shot);
        Assert.True(glowBefore < 50 && glowDuring > 200, $"glowing pixels before {glowBefore}, during {glowDuring}");
    }

    /// <summary>Light-blue pixels in the view between the title and the controls.</summary>
    private static int Glow(string file)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        int glow = 0;
        // At 780 rows the integer division gives rows 117 to 545.
        for (int y = image.Height * 15 / 100; y < image.Height * 70 / 100; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 3;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                // The sums are worked out as int, so r + 40 cannot wrap. (100, 180, 220) counts,
                // while white (255, 255, 255) fails because blue must exceed red by more than 40.
                if (b > 150 && b > r + 40 && g > r + 20) glow++;
            }
        return glow;
    }
}
