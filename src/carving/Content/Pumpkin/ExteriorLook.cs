using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>How one exterior style looks: skin, stem and the wall it goes with.</summary>
public sealed record ExteriorLook(string Name, Color Skin, float Speckle, float Gloss, Color Stem, int MatchingThickness);
