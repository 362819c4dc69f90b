namespace Kestrel.Platform.UI;

/// <summary>A graphic reached by the canvas walk, with what its ancestors contribute.</summary>
internal readonly record struct GraphicEntry(
    Graphic Graphic,
    Canvas Canvas,
    RectLayout Layout,
    float Alpha,
    bool BlocksRaycasts,
    bool Clipped,
    Rect Clip,
    bool Visible);
