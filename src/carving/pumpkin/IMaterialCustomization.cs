using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>A customization that dresses pumpkin meshes with a material.</summary>
public interface IMaterialCustomization : ICustomization
{
    Material? GetCurrentMatSelection();

    /// <summary>The material used when the customization is removed.</summary>
    Material? GetDefaultMatSelection();
}
