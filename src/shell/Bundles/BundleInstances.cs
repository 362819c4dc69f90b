using Kestrel.Platform;

namespace Kestrel.Shell.Bundles;

internal static class BundleInstances
{
    /// <summary>Creates a copy of every template of the bundle under the container, one "Created" line each.</summary>
    public static List<Node> CreateAll(Bundle bundle, Node? container)
    {
        var copies = new List<Node>();
        var parent = container is { IsAlive: true } ? container : null;
        foreach (var template in bundle.Templates)
        {
            var copy = Node.Instantiate(template, parent);
            copies.Add(copy);
            Log.Info("Created " + copy.Name + " in " + (parent?.Name ?? "the scene"));
        }
        return copies;
    }
}
