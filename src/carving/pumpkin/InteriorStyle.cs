/*
 * Keeps one hidden instance per interior style and shows the chosen one. Init creates the
 * instances and must run before Change, which indexes them by style. The index that Change stores
 * then decides the inner material and wall thickness style returned.
 */
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>What glows inside the pumpkin: an object and the inner material.</summary>
public sealed class InteriorStyle : IMaterialCustomization, IAccessoryCustomization, IMatchable
{
    public Node? container;
    public Material? defaultInnerMat;
    public InteriorStyleObj[] interiorStyleObj = [];
    /// <summary>
    /// Runs parallel to interiorStyleObj; a slot is null where the style has no template.
    /// </summary>
    public Node?[] innerObjInstances = [];
    public int currentInteriorStyle;

    public int CurrentInteriorStyle
    {
        get => currentInteriorStyle;
        set => Change(value);
    }

    public void Init()
    {
        innerObjInstances = new Node?[interiorStyleObj.Length];
        for (int i = 0; i < interiorStyleObj.Length; i++)
            innerObjInstances[i] = interiorStyleObj[i].objTemplate is { } template ? Node.Instantiate(template, container) : null;
        // Style 0 now supplies the material, but its object stays hidden until Change is called.
        currentInteriorStyle = 0;
        Remove();
    }

    public void Change(int styleIndex)
    {
        if (!StyleIndex.IsValid(styleIndex, interiorStyleObj.Length)) return;
        currentInteriorStyle = styleIndex;
        Remove();
        innerObjInstances[styleIndex]?.SetActive(true);
    }

    public void Remove()
    {
        foreach (var instance in innerObjInstances) instance?.SetActive(false);
    }

    /// <summary>
    /// With no styles even index 0 is invalid, so the default material is returned.
    /// </summary>
    public Material? GetCurrentMatSelection() =>
        StyleIndex.IsValid(currentInteriorStyle, interiorStyleObj.Length) ? interiorStyleObj[currentInteriorStyle].innerMaterial : defaultInnerMat;

    public Material? GetDefaultMatSelection() => defaultInnerMat;

    public int GetMatchStyleIndex() =>
        StyleIndex.IsValid(currentInteriorStyle, interiorStyleObj.Length) ? interiorStyleObj[currentInteriorStyle].matchingThicknessID : 0;
}
