/*
 * Holds the chosen skin as an index into exteriorStyleObjs and derives both the material and the
 * matching wall thickness from it. CustomizationsHandler calls Change before reading either.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>The pumpkin's skin.</summary>
public sealed class ExteriorStyle : IMaterialCustomization, IMatchable
{
    public Material? defaultOuterMat;
    public ExteriorStyleObj[] exteriorStyleObjs = [];
    public int currentExteriorStyle;

    public void Init() => currentExteriorStyle = 0;

    public void Change(int styleIndex)
    {
        // A rejected index leaves the previous choice in force.
        if (StyleIndex.IsValid(styleIndex, exteriorStyleObjs.Length)) currentExteriorStyle = styleIndex;
    }

    public Material? GetCurrentMatSelection() =>
        StyleIndex.IsValid(currentExteriorStyle, exteriorStyleObjs.Length) ? exteriorStyleObjs[currentExteriorStyle].exteriorMaterial : defaultOuterMat;

    public Material? GetDefaultMatSelection() => defaultOuterMat;

    /// <summary>
    /// Falls back to thickness style 0 when the current index is not valid, for the same case in
    /// which the material falls back to defaultOuterMat.
    /// </summary>
    public int GetMatchStyleIndex() =>
        StyleIndex.IsValid(currentExteriorStyle, exteriorStyleObjs.Length) ? exteriorStyleObjs[currentExteriorStyle].matchingThicknessID : 0;
}
