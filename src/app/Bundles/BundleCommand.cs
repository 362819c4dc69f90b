/*
 * Writes a scene that is built in code to a zip bundle on disk, or lists the scenes that can be
 * named. Run reads the arguments, finds the scene in BundleSources.All, builds and packs it while
 * a HeadlessHost is alive, and touches the target file last. It returns 0 on success, 2 for bad
 * usage through Fail, and 1 for an unknown scene or a file that cannot be written.
 */
using Kestrel.Platform.Hosting;
using Kestrel.Shell.Bundles;

namespace Kestrel.App.Bundles;

/// <summary><c>kestrel bundle SCENE -o FILE.zip</c>: writes a bundle from a scene or template assembled in code.</summary>
public static class BundleCommand
{
    public const string Usage = "usage: kestrel bundle SCENE -o FILE.zip   (kestrel bundle --list shows the scenes)";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Recognised only as the sole argument; beside others, --list falls through to the loop
        // and is refused as an unknown option.
        if (args.Count == 1 && args[0] == "--list")
        {
            foreach (var (name, entry) in BundleSources.All) output.WriteLine($"{name}: {entry.Description}");
            return 0;
        }
        string? scene = null, file = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] is "-o" or "--output")
            {
                if (i + 1 >= args.Count) return Fail(errors, "-o needs a file");
                file = args[++i];
            }
            else if (args[i].StartsWith('-')) return Fail(errors, $"unknown option {args[i]}");
            else if (scene is null) scene = args[i];
            else return Fail(errors, $"unexpected argument {args[i]}");
        }
        if (scene is null || file is null) return Fail(errors, "a scene and -o FILE are needed");
        if (!BundleSources.All.TryGetValue(scene, out var source))
        {
            errors.WriteLine($"kestrel bundle: no scene or template named '{scene}'; known: {string.Join(", ", BundleSources.All.Keys)}");
            return 1;
        }
        byte[] zip;
        // Build creates nodes, meshes and materials, which need a running engine; the zip is a
        // plain byte array, so it outlives the host.
        using (new HeadlessHost())
        {
            var (templates, scenes) = source.Build();
            zip = BundleFormat.Write(scene, templates, scenes);
            // Read it back as the app would, so a bundle that could not be loaded is never written.
            var check = BundleFormat.Parse(zip);
            output.WriteLine($"kestrel bundle: '{check.Name}' with {templates.Count} template(s) and {scenes.Count} scene(s), {zip.Length} bytes");
        }
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The temporary file sits beside the target, so the move stays in one directory and a
            // write that fails halfway leaves an older bundle intact.
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, zip);
            File.Move(temp, full, overwrite: true);
            output.WriteLine($"kestrel bundle: wrote {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"kestrel bundle: cannot write {file}: {e.Message}");
            return 1;
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine("kestrel bundle: " + message);
        errors.WriteLine(Usage);
        return 2;
    }
}
