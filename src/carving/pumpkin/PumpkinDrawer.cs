/*
 * Builds the wall and inner body in Awake by copying the base mesh at shrinking scales, then
 * groups the renderers by customization type and subscribes to the customization signals. From
 * there two inputs meet: signals replace the materials of one group, and UpdateDrawing replaces
 * the texture on the materials in place. The texture is kept in carvingTexture, so the order in
 * which drawing and materials arrive does not matter.
 */
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Puts the carving texture on every carved layer of the pumpkin: the outer body, a stack of
/// slightly smaller copies of it that form the wall of the cut, and the inner body. Materials
/// arrive through the customization signals and carry the drawing at once.
/// </summary>
public sealed class PumpkinDrawer : Component
{
    public const string IllustrationTextureProperty = "_illustrationTex";
    public const string PlatformProperty = "_PlatformBool";
    public const string ThicknessGroupName = "Thickness";

    public MeshRenderer? PumpkinBaseMesh;
    public MeshRenderer? stemMesh;
    public Node? root;
    public CustomizationsHandler? customizationsHandler;

    [RuntimeState] public Texture? carvingTexture;
    [RuntimeState] public Node? thicknessGrp;
    [RuntimeState] public MeshRenderer? pumpkinInnerMesh;
    [RuntimeState] public List<MeshRenderer> pumpkinThicknessMeshes = new();
    [RuntimeState] public Dictionary<CustomizationType, List<MeshRenderer>> customizationTypeMaterialMap = new();

    /// <summary>Total depth of the cut, in local scale units.</summary>
    public const float thickness = 0.08f;
    /// <summary>Steps across the thickness.</summary>
    public const int thicknessDetails = 10;

    protected override void Awake()
    {
        pumpkinThicknessMeshes = new List<MeshRenderer>();
        // Leaving here also skips the map and the subscriptions, so later material signals change
        // nothing.
        if (PumpkinBaseMesh is null || root is null)
        {
            Log.Error("PumpkinDrawer::ERROR: PumpkinBaseMesh and root must be set to build the thickness");
            return;
        }
        AddThickness();
        // Must follow AddThickness, which sets pumpkinInnerMesh; built earlier, the Interior entry
        // would be empty. The Thickness entry is the same list object as pumpkinThicknessMeshes.
        customizationTypeMaterialMap = new Dictionary<CustomizationType, List<MeshRenderer>>
        {
            [CustomizationType.Exterior] = [PumpkinBaseMesh],
            [CustomizationType.Stem] = stemMesh is null ? [] : [stemMesh],
            [CustomizationType.Interior] = pumpkinInnerMesh is null ? [] : [pumpkinInnerMesh],
            [CustomizationType.Thickness] = pumpkinThicknessMeshes,
        };
        if (customizationsHandler is null) return;
        customizationsHandler.onMaterialCustomizationInit.AddListener(InitPumpkinMat);
        customizationsHandler.onMaterialCustomizationChange.AddListener(UpdateMaterial);
    }

    protected override void OnDestroy()
    {
        if (customizationsHandler is null || !customizationsHandler.IsAlive) return;
        customizationsHandler.onMaterialCustomizationInit.RemoveListener(InitPumpkinMat);
        customizationsHandler.onMaterialCustomizationChange.RemoveListener(UpdateMaterial);
    }

    /// <summary>
    /// Example with a base scale of 1: the limit is 0.92 and the step 0.008, so wall layers go from
    /// 0.992 and 0.984 down to 0.928, and the value at about 0.92 becomes the inner body. A float
    /// comparison ends the loop, so take the number of layers from the list, not from
    /// thicknessDetails.
    /// </summary>
    private void AddThickness()
    {
        var baseNode = PumpkinBaseMesh!.Node;
        thicknessGrp = new Node(ThicknessGroupName, root) { Layer = baseNode.Layer };
        // Only X is read and the copies are scaled uniformly from it, whatever the base's Y and Z
        // are.
        float s = baseNode.LocalScale.X;
        float limit = s - thickness;
        float step = thickness / thicknessDetails;
        float a = s;
        while (true)
        {
            // Subtracting before the first test keeps any copy from having the base's own size.
            a -= step;
            if (!(a > limit)) break;
            pumpkinThicknessMeshes.Add(CopyBase(baseNode, a, $"{baseNode.Name} {pumpkinThicknessMeshes.Count + 1}"));
        }
        pumpkinInnerMesh = CopyBase(baseNode, a, $"{baseNode.Name} Inner");
    }

    private MeshRenderer CopyBase(Node baseNode, float scale, string name)
    {
        var copy = Node.Instantiate(baseNode, thicknessGrp);
        copy.Name = name;
        // Local values are carried over unchanged, so the copies line up with the base only while
        // the group's frame matches that of the base's parent.
        copy.LocalPosition = baseNode.LocalPosition;
        copy.LocalRotation = baseNode.LocalRotation;
        copy.LocalScale = new System.Numerics.Vector3(scale);
        // Cannot be null here, because the copied node is the one that carries PumpkinBaseMesh.
        return copy.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Stores the texture for materials still to come, then writes it to the shared materials in
    /// use, where other renderers with the same material show it too. Layers without a material are
    /// skipped, and the stem is not among those written.
    /// </summary>
    public void UpdateDrawing(Texture? carvingTex)
    {
        carvingTexture = carvingTex;
        foreach (var layer in pumpkinThicknessMeshes) layer.sharedMaterial?.SetTexture(IllustrationTextureProperty, carvingTex);
        pumpkinInnerMesh?.sharedMaterial?.SetTexture(IllustrationTextureProperty, carvingTex);
        PumpkinBaseMesh?.sharedMaterial?.SetTexture(IllustrationTextureProperty, carvingTex);
    }

    private void SetPumpkinMeshMaterial(List<MeshRenderer> renderers, Material? material)
    {
        foreach (var renderer in renderers)
        {
            // A null material is still assigned and so takes the old one off; only the property
            // writes are skipped.
            renderer.sharedMaterial = material;
            if (material is null) continue;
            // A new material does not know the drawing yet; without this the layer would lose it
            // on a style change.
            material.SetTexture(IllustrationTextureProperty, carvingTexture);
            material.SetFloat(PlatformProperty, 1f);
        }
    }

    public void InitPumpkinMat(CustomizationType type, Material? material)
    {
        if (!customizationTypeMaterialMap.TryGetValue(type, out var renderers)) return;
        SetPumpkinMeshMaterial(renderers, material);
        foreach (var renderer in renderers) renderer.sharedMaterial?.SetFloat(PlatformProperty, 1f);
    }

    public void UpdateMaterial(CustomizationType type, Material? material)
    {
        // Types without an entry in the map are ignored.
        if (customizationTypeMaterialMap.TryGetValue(type, out var renderers)) SetPumpkinMeshMaterial(renderers, material);
    }
}
