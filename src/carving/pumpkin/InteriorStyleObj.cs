using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>One interior: the object placed inside, the inner material and the matching wall thickness style.</summary>
public record struct InteriorStyleObj(Node? objTemplate, Material? innerMaterial, int matchingThicknessID);
