using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The filters keep their nodes across scene unloads, so the first filter of each kind serves
/// every later carving (a later one still destroys its own node through the singleton claim).
/// </summary>
internal static class FilterSingleton
{
    public static void KeepAcrossLoads(Node node)
    {
        // Only a root node can move to the persistent scene without taking its parents along.
        if (node.Parent is not null) node.SetParent(null, worldPositionStays: true);
        Engine.Current.Scenes.DontDestroyOnLoad(node);
    }
}
