using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Keeps the drawer's carved layers cheap to draw. The drawer makes the layers as whole copies
/// of the body; this splits each by the drawing it carries. Only the triangles a cut can
/// reach (on the front, within <see cref="SkinMargin"/> of a stroke) draw with the cutting
/// variant of the shader; the rest draws without it, with the same pixels, so software GL
/// keeps its early depth test there. Of the wall shells, every <see cref="ShellStride"/>th
/// carries the wall, and only where a cut can show it (within <see cref="WallMargin"/> of a
/// stroke); the others draw nothing. With nothing cut, only the skin draws.
/// </summary>
/// <remarks>
/// Hierarchy it adds: a "Cut" child under the outer body, the inner body and each shell that
/// carries the wall, drawing the reachable part with a copy of the layer's material that cuts
/// ("_Cutoff" = 0.5), kept in step with whatever material the customization puts on the
/// layer. The layers' own renderers keep their materials and draw the rest.
/// </remarks>
public sealed class CarvedLayers : Component
{
    public const string CutNodeName = "Cut";

    /// <summary>One shell in this many carries the wall: 0.016 of the scale apart, solid-looking from any side.</summary>
    public const int ShellStride = 2;

    /// <summary>How far past the strokes the wall reaches, in body units: a view at about 70° through a cut meets the deepest shell within it.</summary>
    public const float WallMargin = 0.12f;

    /// <summary>How far past the strokes the skin's cutting part reaches (a few triangles).</summary>
    public const float SkinMargin = 0.03f;

    public PumpkinDrawer? drawer;

    /// <summary>
    /// What the layers under the skin (the shells and the inner body) draw: the same body at a
    /// coarser division, or null for the skin's own mesh. They are seen only through the cuts,
    /// and software GL pays for every triangle even where the skin hides it.
    /// </summary>
    public Mesh? innerBody;

    [RuntimeState] public MeshRenderer? skinCut;
    [RuntimeState] public MeshRenderer? innerCut;
    /// <summary>The cutting parts of the shells, by shell (null for those that carry no wall).</summary>
    [RuntimeState] public List<MeshRenderer?> shellCuts = new();

    private Mesh? _body;
    private readonly Mesh _empty = new() { Name = "Uncut wall" };
    private Texture2D? _pattern;
    private int _patternVersion = -1;
    private Vector4 _area;
    private Material? _skinSource, _innerSource;
    private int _skinSourceVersion = -1, _innerSourceVersion = -1;
    private readonly List<(Material? Source, int Version)> _shellSources = new();

    /// <summary>Shells that carry the wall (the others are left empty).</summary>
    public static bool CarriesWall(int shellIndex) => shellIndex % ShellStride == ShellStride - 1;

    protected override void Start()
    {
        if (drawer?.PumpkinBaseMesh is not { } skin || drawer.pumpkinInnerMesh is not { } inner) return;
        _body = skin.Mesh;
        if (_body is null) return;
        skinCut = AddCut(skin);
        innerCut = AddCut(inner);
        shellCuts = drawer.pumpkinThicknessMeshes.Select((shell, i) => CarriesWall(i) ? AddCut(shell) : null).ToList();
        _shellSources.AddRange(shellCuts.Select(_ => ((Material?)null, -1)));
        Refresh(force: true);
    }

    protected override void LateUpdate() => Refresh(force: false);

    private static MeshRenderer AddCut(MeshRenderer layer)
    {
        var node = new Node(CutNodeName, layer.Node) { Layer = layer.Node.Layer };
        node.AddComponent<MeshFilter>();
        return node.AddComponent<MeshRenderer>();
    }

    private void Refresh(bool force)
    {
        if (drawer?.PumpkinBaseMesh is not { } skin || drawer.pumpkinInnerMesh is not { } inner || _body is null
            || skinCut is null || innerCut is null) return;

        var material = skin.sharedMaterial;
        var pattern = material?.GetTexture(PumpkinDrawer.IllustrationTextureProperty) as Texture2D;
        var area = material?.GetVector("_CarveArea") ?? PumpkinMaterials.CarveArea;
        if (force || !ReferenceEquals(pattern, _pattern) || (pattern?.Version ?? -1) != _patternVersion || area != _area)
        {
            _pattern = pattern;
            _patternVersion = pattern?.Version ?? -1;
            _area = area;
            Rebuild(skin, inner, pattern, area);
        }
        Follow(skin, skinCut, ref _skinSource, ref _skinSourceVersion, cullBoth: false);
        Follow(inner, innerCut, ref _innerSource, ref _innerSourceVersion, cullBoth: true);
        var shells = drawer.pumpkinThicknessMeshes;
        for (int i = 0; i < shellCuts.Count && i < shells.Count; i++)
        {
            if (shellCuts[i] is not { } cut) continue;
            var (source, version) = _shellSources[i];
            Follow(shells[i], cut, ref source, ref version, cullBoth: false);
            _shellSources[i] = (source, version);
        }
    }

    private void Rebuild(MeshRenderer skin, MeshRenderer inner, Texture2D? pattern, Vector4 area)
    {
        var body = _body!;
        if ((pattern is null ? null : StrokeMap.Of(pattern, area)) is not { } strokes)
        {
            // Nothing is cut: every layer but the skin is hidden behind it.
            SetMesh(skin, body);
            SetMesh(inner, _empty);
            SetMesh(skinCut!, _empty);
            SetMesh(innerCut!, _empty);
            foreach (var shell in drawer!.pumpkinThicknessMeshes) SetMesh(shell, _empty);
            foreach (var cut in shellCuts) if (cut is not null) SetMesh(cut, _empty);
            return;
        }
        var (reach, rest) = CarveMapping.Split(body, strokes, SkinMargin, body.Name + " skin");
        SetMesh(skin, rest);
        SetMesh(skinCut!, reach);
        var under = innerBody ?? body;
        var (innerReach, innerRest) = ReferenceEquals(under, body) ? (reach, rest) : CarveMapping.Split(under, strokes, SkinMargin, under.Name + " inner");
        // The wall's band round the reachable part shows through the cuts but is never cut itself.
        var (band, _) = CarveMapping.Split(innerRest, strokes, WallMargin, under.Name + " wall");
        // Outside the cuts' reach the inner body's outward faces lie behind the skin or an uncut shell.
        SetMesh(inner, innerRest);
        SetMesh(innerCut!, innerReach);
        var shells = drawer!.pumpkinThicknessMeshes;
        for (int i = 0; i < shells.Count; i++)
        {
            SetMesh(shells[i], CarriesWall(i) ? band : _empty);
            if (i < shellCuts.Count && shellCuts[i] is { } cut) SetMesh(cut, innerReach);
        }
    }

    private static void SetMesh(MeshRenderer renderer, Mesh mesh)
    {
        var filter = renderer.GetComponent<MeshFilter>();
        if (filter is not null) filter.mesh = mesh;
    }

    /// <summary>The cutting copy follows the layer's material, visibility and layer.</summary>
    private static void Follow(MeshRenderer layer, MeshRenderer cut, ref Material? source, ref int sourceVersion, bool cullBoth)
    {
        var material = layer.sharedMaterial;
        if (!ReferenceEquals(material, source) || (material?.Version ?? -1) != sourceVersion)
        {
            source = material;
            sourceVersion = material?.Version ?? -1;
            if (material is null) cut.sharedMaterial = null;
            else
            {
                var copy = new Material(material) { Name = material.Name + " (cut)" };
                copy.SetFloat("_Cutoff", 0.5f);
                if (cullBoth) copy.SetFloat("_Cull", 0f);
                cut.sharedMaterial = copy;
            }
        }
        if (cut.Enabled != layer.Enabled) cut.Enabled = layer.Enabled;
        if (cut.Node.Layer != layer.Node.Layer) cut.Node.Layer = layer.Node.Layer;
    }
}
