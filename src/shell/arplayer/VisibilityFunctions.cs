using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Visibility switches and the unlit colour of its own renderer, for bindings in content data.</summary>
public class VisibilityFunctions : Component
{
    public const string BaseColorProperty = "_BaseColor";

    public void toggleNode(Node? obj) => obj?.SetActive(!obj.ActiveSelf);

    public void toggleRenderer(MeshRenderer? renderer)
    {
        if (renderer is not null) renderer.Enabled = !renderer.Enabled;
    }

    /// <summary>Sets the colour from 0–255 components, opaque.</summary>
    public void setUnlitColor(Vector3Var? col)
    {
        if (col is null) return;
        var material = GetComponent<MeshRenderer>()?.material;
        if (material is null)
        {
            Log.Error($"VisibilityFunctions::setUnlitColor:ERROR: no renderer material on {Name}");
            return;
        }
        var c = new Color(col.Value.X / 255f, col.Value.Y / 255f, col.Value.Z / 255f, 1f);
        material.SetColor(BaseColorProperty, c);
        Log.Info($"setting color to {c}");
    }
}
