/*
 * Remembers a style index and resolves it to a stem material on each request, so Change must run
 * before GetCurrentMatSelection for a new choice to show.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>The stem's material; follows the exterior choice.</summary>
public sealed class StemStyle : IMaterialCustomization
{
    public Material? defaultStemMat;
    public Material?[] stemMaterials = [];
    public int currentStemStyle;

    public void Init() => currentStemStyle = 0;

    public void Change(int styleIndex)
    {
        // With three materials, 2 is stored, while 3 or -1 keeps the earlier choice.
        if (StyleIndex.IsValid(styleIndex, stemMaterials.Length)) currentStemStyle = styleIndex;
    }

    public Material? GetCurrentMatSelection() =>
        StyleIndex.IsValid(currentStemStyle, stemMaterials.Length) ? stemMaterials[currentStemStyle] : defaultStemMat;

    public Material? GetDefaultMatSelection() => defaultStemMat;
}
