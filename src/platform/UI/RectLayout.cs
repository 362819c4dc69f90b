using System.Numerics;

namespace Kestrel.Platform.UI;

/// <summary>
/// A rectangle's place on screen: its local rectangle (relative to its pivot, in canvas units)
/// and the matrix from that local space to screen pixels (row-vector form, z ignored).
/// </summary>
internal readonly record struct RectLayout(Rect Local, Matrix4x4 ToScreen)
{
    public Vector2 ToScreenPoint(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), ToScreen);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Screen point to local point; false when the matrix has no inverse (zero scale).</summary>
    public bool ToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        var m = ToScreen;
        // Only the 2D part matters; invert it directly so a zero z scale does not spoil it.
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) return false;
        float px = screen.X - m.M41, py = screen.Y - m.M42;
        local = new Vector2((px * d - py * c) / det, (py * a - px * b) / det);
        return true;
    }

    /// <summary>True when the local axes stay screen aligned, so the rectangle maps to a screen rectangle.</summary>
    public bool IsAxisAligned => MathF.Abs(ToScreen.M12) < 1e-5f && MathF.Abs(ToScreen.M21) < 1e-5f && ToScreen.M11 > 0 && ToScreen.M22 > 0;

    /// <summary>Length of one local unit along x on screen (font sizes follow it).</summary>
    public float ScaleX => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    public float ScaleY => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    public Rect ToScreenRect(Rect local)
    {
        var a = ToScreenPoint(local.min);
        var b = ToScreenPoint(local.max);
        var c = ToScreenPoint(new Vector2(local.xMin, local.yMax));
        var d = ToScreenPoint(new Vector2(local.xMax, local.yMin));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
