/*
 * Finds README.md above the build folder, cuts out its first JSON block, runs it as a script and
 * checks for exit code 0 and two screenshots.
 */
using Kestrel.Integration.Tests.Rendering;

namespace Kestrel.Integration.Tests.App;

/// <summary>The example script in the README works as printed.</summary>
[Collection(DisplayCollection.Name)]
public class ReadmeScriptTests
{
    [DisplayFact]
    public void The_readme_example_script_runs_to_the_end_and_takes_its_screenshots()
    {
        // Climbs from the tests' output folder one parent at a time; dir ends as null if no folder
        // holds the file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        // The 8 is the length of the opening fence with its line feed, so start points at the
        // script's first character.
        int start = readme.IndexOf("```json\n", StringComparison.Ordinal) + 8;
        var script = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];

        var work = KestrelProcess.TempDir("readme");
        File.WriteAllText(Path.Combine(work, "example.json"), script);
        // example.json is a relative name, found because work is the app's current folder.
        var run = KestrelProcess.RunIn(work, TimeSpan.FromMinutes(3), "carving", "--script", "example.json", "--data-dir", work);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Output}");
        Assert.True(File.Exists(Path.Combine(work, "phone.png")));
        Assert.True(File.Exists(Path.Combine(work, "window.png")));
    }
}
