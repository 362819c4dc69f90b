using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>The flesh of the carved wall and how much it glows.</summary>
public sealed record ThicknessLook(string Name, Color Flesh, Color Glow);
