using Kestrel.Carving.Pumpkin;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>One style button of a tray panel: its label, swatch and the choice it makes.</summary>
internal sealed record StyleButtonInfo(string Label, Color Swatch, Action<CustomizationSelectionUI> Choose);
