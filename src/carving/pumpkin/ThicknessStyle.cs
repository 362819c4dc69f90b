/*
 * Keeps the index chosen for the carved wall and looks its material up only when asked.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>The material of the carved wall; follows the interior, else the exterior.</summary>
public sealed class ThicknessStyle : IMaterialCustomization
{
    public Material? defaultThicknessMat;
    public Material?[] thicknessMaterials = [];
    public int currentThicknessStyle;

    /// <summary>
    /// Selects the first list entry, not the default material; with an empty list, index 0 is
    /// invalid and the default is returned.
    /// </summary>
    public void Init() => currentThicknessStyle = 0;

    public void Change(int styleIndex)
    {
        if (StyleIndex.IsValid(styleIndex, thicknessMaterials.Length)) currentThicknessStyle = styleIndex;
    }

    /// <summary>
    /// A null entry at a valid index is returned as null, without falling back to the default.
    /// </summary>
    public Material? GetCurrentMatSelection() =>
        StyleIndex.IsValid(currentThicknessStyle, thicknessMaterials.Length) ? thicknessMaterials[currentThicknessStyle] : defaultThicknessMat;

    public Material? GetDefaultMatSelection() => defaultThicknessMat;
}
