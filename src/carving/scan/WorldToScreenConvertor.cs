using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The screen rectangle covered by the mask plane: the plane is 10 units square at scale one
/// (half side 5), its four corners are projected through the main camera and bounded.
/// </summary>
public sealed class WorldToScreenConvertor
{
    public const int extentsCount = 4;
    public const float PlaneHalfSide = 5f;

    public readonly Node plane;
    public readonly Vector2[] textureRectPoints = new Vector2[extentsCount];

    public WorldToScreenConvertor(Node maskPlane) => plane = maskPlane;

    /// <summary>The rectangle in screen pixels (origin bottom-left); empty without a main camera.</summary>
    public Rect GetRect()
    {
        var camera = Camera.main;
        if (camera is null)
        {
            Log.Error("WorldToScreenConvertor::ERROR: no main camera");
            return Rect.Zero;
        }
        Vector3 scale = plane.LossyScale;
        Vector3 position = plane.Position;
        Quaternion rotation = plane.Rotation;
        for (int i = 0; i < extentsCount; i++)
        {
            var offset = new Vector3(scale.X * (i is 2 or 3 ? -1f : 1f), 0f, scale.Z * (i % 2 == 1 ? -1f : 1f)) * PlaneHalfSide;
            Vector3 screen = camera.WorldToScreenPoint(position + Vector3.Transform(offset, rotation));
            textureRectPoints[i] = new Vector2(MathF.Truncate(screen.X), MathF.Truncate(screen.Y));
        }
        return RectMinMax(textureRectPoints);
    }

    public static Rect RectMinMax(ReadOnlySpan<Vector2> points)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = 0f, maxY = 0f;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
