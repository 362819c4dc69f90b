using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>One exterior skin and the wall thickness style that goes with it.</summary>
public sealed class ExteriorStyleObj
{
    public Material? exteriorMaterial;
    public int matchingThicknessID;
}
