using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Removes the mesh renderers (and their mesh filters) of a subtree.</summary>
internal static class AuthoringGeometry
{
    public static void Remove(Node node)
    {
        foreach (var renderer in node.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            EngineObject.Destroy(renderer.GetComponent<MeshFilter>());
            EngineObject.Destroy(renderer);
        }
    }
}
