using Kestrel.Platform;

namespace Kestrel.Platform.UI;

/// <summary>Finds the font metrics the running engine uses.</summary>
public static class FontMetrics
{
    public static IFontMetrics Current =>
        (Engine.HasCurrent ? Engine.Current.GetService<IFontMetrics>() : null) ?? SimpleFontMetrics.Instance;
}
