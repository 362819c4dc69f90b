using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its node with its materials. A mesh has a
/// single index list, so each material draws the whole mesh, in order (extra materials act as
/// extra passes). Cameras draw it when their culling mask contains the node's layer.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material[] sharedMaterials = [];

    [RuntimeState] public bool hasInstancedMaterial;

    /// <summary>The first material, shared with whatever else uses it.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                sharedMaterials = [];
            }
            else if (sharedMaterials.Length == 0)
            {
                sharedMaterials = [value];
            }
            else
            {
                sharedMaterials = (Material[])sharedMaterials.Clone();
                sharedMaterials[0] = value;
            }
            hasInstancedMaterial = false;
        }
    }

    /// <summary>
    /// The first material, made this renderer's own on first use (a copy of the shared one), so
    /// changing it does not change other renderers. Setting it assigns the material as is.
    /// </summary>
    public Material? material
    {
        get
        {
            if (sharedMaterials.Length == 0) return null;
            if (!hasInstancedMaterial)
            {
                var copy = (Material[])sharedMaterials.Clone();
                copy[0] = new Material(sharedMaterials[0]) { Name = sharedMaterials[0].Name + " (Instance)" };
                sharedMaterials = copy;
                hasInstancedMaterial = true;
            }
            return sharedMaterials[0];
        }
        set
        {
            sharedMaterial = value;
            hasInstancedMaterial = value is not null;
        }
    }

    /// <summary>The mesh of the node's <see cref="MeshFilter"/>, or null.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.mesh;

    /// <summary>Axis-aligned box around the mesh in world space (empty at the node's position without a mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Node.Position, Vector3.Zero);
            var local = mesh.Bounds;
            var m = Node.LocalToWorld;
            Vector3 center = Vector3.Transform(local.Center, m);
            Vector3 e = local.Extents;
            // Extents of a transformed box: the absolute matrix applied to the half sizes.
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(center, ext * 2f);
        }
    }

    /// <summary>Live renderers of the running engine, in order of enabling.</summary>
    public static IReadOnlyList<MeshRenderer> allRenderers => RenderRegistry.Current.Renderers;

    // The registry of the engine the component came alive in, so it leaves the same one.
    private RenderRegistry? _registry;

    protected override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Renderers.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Renderers.Remove(this);
        _registry = null;
    }
}
