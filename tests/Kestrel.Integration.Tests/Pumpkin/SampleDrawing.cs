using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Pumpkin;

/// <summary>
/// A carving texture as the scan produces one: a block of black strokes on white (a
/// jack-o'-lantern face) in the middle of a transparent pattern three times as wide and twice as high.
/// </summary>
internal static class SampleDrawing
{
    /// <summary>The block (the drawing area) in texels.</summary>
    public const int Width = 300;
    public const int Height = 200;

    /// <summary>Eye centres and the mouth's middle in the block's texels (bottom row first).</summary>
    public static readonly (int X, int Y) LeftEye = (90, 135), RightEye = (210, 135), Mouth = (150, 55), Skin = (150, 100);

    public static Texture2D Face()
    {
        var t = new Texture2D(Width * 3, Height * 2);
        t.Fill(new Color32(0, 0, 0, 0));
        int ox = Width, oy = Height / 2;
        var black = new Color32(0, 0, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                bool stroke = InTriangle(x, y, (55, 110), (125, 110), (90, 170)) || InTriangle(x, y, (175, 110), (245, 110), (210, 170))
                    || InTriangle(x, y, (135, 78), (165, 78), (150, 102)) || InMouth(x, y);
                t.SetPixel32(ox + x, oy + y, stroke ? black : white);
            }
        }
        t.Apply();
        return t;
    }

    // A wide grin with two square teeth.
    private static bool InMouth(int x, int y)
    {
        float u = (x - 150) / 105f;
        if (Math.Abs(u) > 1f) return false;
        float top = 70f - 18f * (1f - u * u);
        float bottom = 62f - 42f * (1f - u * u);
        if (y > top || y < bottom) return false;
        bool tooth = (Math.Abs(x - 120) < 10 && y > top - 14) || (Math.Abs(x - 178) < 10 && y < bottom + 14);
        return !tooth;
    }

    private static bool InTriangle(int px, int py, (int X, int Y) a, (int X, int Y) b, (int X, int Y) c)
    {
        float Side((int X, int Y) p, (int X, int Y) q) => (q.X - p.X) * (py - p.Y) - (q.Y - p.Y) * (px - p.X);
        float d1 = Side(a, b), d2 = Side(b, c), d3 = Side(c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
