using Kestrel.Platform;

namespace Kestrel.Platform.UI;

/// <summary>Finds the font metrics the running engine uses.</summary>
public static class FontMetrics
{
    public static IFontMetrics Current =>
        Engine.HasCurrent && Engine.Current.HasServices ? Engine.Current.Services.Fonts : SimpleFontMetrics.Instance;
}
