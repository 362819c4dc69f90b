using System.Runtime.InteropServices;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// An 8-bit-per-channel RGBA colour. The layout is exactly four bytes in r, g, b, a order, so a
/// <c>Color32</c> span can be reinterpreted as raw RGBA bytes without copying.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 4)]
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Linear interpolation per channel with t clamped to 0…1, rounded to nearest.</summary>
    public static Color32 Lerp(Color32 from, Color32 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(from.r + (to.r - from.r) * t + 0.5f),
            (byte)(from.g + (to.g - from.g) * t + 0.5f),
            (byte)(from.b + (to.b - from.b) * t + 0.5f),
            (byte)(from.a + (to.a - from.a) * t + 0.5f));
    }

    /// <summary>Each channel divided by 255.</summary>
    public static implicit operator Color(Color32 c) =>
        new(c.r * (1f / 255f), c.g * (1f / 255f), c.b * (1f / 255f), c.a * (1f / 255f));

    /// <summary>Each channel clamped to 0…1 and rounded to the nearest of the 256 levels.</summary>
    public static implicit operator Color32(Color c) =>
        new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    public readonly bool Equals(Color32 other) =>
        r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => r | g << 8 | b << 16 | a << 24;

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !left.Equals(right);

    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
