using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Where a carving pattern's strokes are, as the carved-pumpkin shader maps them onto the front:
/// a summed-area table over the pattern's block, so whether any stroke lies in a rectangle of
/// the front is one lookup.
/// </summary>
public sealed class StrokeMap
{
    private readonly int[] _sums; // (width + 1) × (height + 1), strokes at or below and left of each corner
    private readonly int _width, _height;
    private readonly Vector4 _area;

    private StrokeMap(int[] sums, int width, int height, Vector4 area)
    {
        _sums = sums;
        _width = width;
        _height = height;
        _area = area;
    }

    /// <summary>The strokes of a pattern mapped over the carve area; null when nothing would be cut.</summary>
    public static StrokeMap? Of(Texture2D pattern, Vector4 area)
    {
        var (bx, by, bw, bh) = CarveMapping.Block(pattern.Width, pattern.Height);
        if (bw <= 0 || bh <= 0) return null;
        var sums = new int[(bw + 1) * (bh + 1)];
        var pixels = pattern.Pixels;
        for (int y = 0; y < bh; y++)
        {
            var row = pixels.Slice((by + y) * pattern.Width + bx, bw);
            int inRow = 0;
            for (int x = 0; x < bw; x++)
            {
                if (CarveMapping.IsStroke(row[x])) inRow++;
                sums[(y + 1) * (bw + 1) + x + 1] = sums[y * (bw + 1) + x + 1] + inRow;
            }
        }
        return sums[^1] == 0 ? null : new StrokeMap(sums, bw, bh, area);
    }

    /// <summary>
    /// Whether a stroke, or a texel next to one (the shader filters), lies in the object-space
    /// rectangle (x, y on the front).
    /// </summary>
    public bool Any(Vector2 min, Vector2 max)
    {
        // Object space to texels of the block (the inverse of CarveMapping.BlockToObject), one texel wider each way.
        float u0 = (min.X / (2f * _area.X) + 0.5f) * _width - 1f, u1 = (max.X / (2f * _area.X) + 0.5f) * _width + 1f;
        float v0 = ((min.Y - _area.Z) / (2f * _area.Y) + 0.5f) * _height - 1f, v1 = ((max.Y - _area.Z) / (2f * _area.Y) + 0.5f) * _height + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(u0)), x1 = Math.Min(_width, (int)MathF.Ceiling(u1));
        int y0 = Math.Max(0, (int)MathF.Floor(v0)), y1 = Math.Min(_height, (int)MathF.Ceiling(v1));
        if (x0 >= x1 || y0 >= y1) return false;
        int stride = _width + 1;
        return _sums[y1 * stride + x1] - _sums[y0 * stride + x1] - _sums[y1 * stride + x0] + _sums[y0 * stride + x0] > 0;
    }
}
