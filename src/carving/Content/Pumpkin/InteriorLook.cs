using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>How one interior style looks: the glow inside, the object that makes it and the wall it goes with.</summary>
public sealed record InteriorLook(string Name, Color Glow, InteriorObject Object, int MatchingThickness);
