using System.Numerics;

namespace Kestrel.Platform.AR;

/// <summary>
/// The printed shipping box both experiences are built round, described once: the simulated
/// room builds it from these facts and the experiences track and scan it by them. The print
/// and the drawing area lie side by side on the box's top face, the print on the left.
/// </summary>
public sealed record BoxDescription
{
    /// <summary>The product's box.</summary>
    public static BoxDescription Standard { get; } = new();

    /// <summary>The name of the print in reference image libraries and tracking reports.</summary>
    public string PrintName { get; init; } = "Kestrel Box";

    /// <summary>The box's width (x), height (y) and depth (z) in metres.</summary>
    public Vector3 Size { get; init; } = new(0.40f, 0.30f, 0.30f);

    /// <summary>The print's width and height in metres.</summary>
    public Vector2 PrintSize { get; init; } = new(0.18f, 0.18f);

    /// <summary>The drawing area's width (x) and depth (z) in metres.</summary>
    public Vector2 DrawingAreaSize { get; init; } = new(0.18f, 0.24f);

    /// <summary>
    /// Where the drawing area's centre lies from the print's centre, in the print's frame (x to
    /// the right of the print, z towards its top edge): each sits in the middle of its half of the top.
    /// </summary>
    public Vector3 DrawingAreaOffset => new(Size.X * 0.5f, 0f, 0f);

    /// <summary>The print's centre from the middle of the box's top face.</summary>
    public Vector3 PrintOffsetOnTop => new(-Size.X * 0.25f, 0f, 0f);
}
