using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Scan;

/// <summary>
/// The mask picture on the drawing area: opaque white where the drawing is kept (the sheet less
/// a thin margin, with rounded corners), opaque black at the margin, which the cut-out whitens.
/// </summary>
public static class MaskPicture
{
    public static Texture2D Create(int width = 180, int height = 240, float margin = 0.04f, float cornerRadius = 0.06f)
    {
        var t = new Texture2D(width, height) { Name = "drawing mask", FilterMode = FilterMode.Point };
        float m = margin * Math.Min(width, height), r = cornerRadius * Math.Min(width, height);
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(0, 0, 0, 255);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel32(x, y, Inside(x + 0.5f, y + 0.5f, width, height, m, r) ? white : black);
        t.Apply();
        return t;
    }

    private static bool Inside(float x, float y, int w, int h, float m, float r)
    {
        float x0 = m + r, x1 = w - m - r, y0 = m + r, y1 = h - m - r;
        float dx = Math.Max(Math.Max(x0 - x, x - x1), 0f);
        float dy = Math.Max(Math.Max(y0 - y, y - y1), 0f);
        if (x < m || x > w - m || y < m || y > h - m) return false;
        return dx * dx + dy * dy <= r * r;
    }
}
