using System.Numerics;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// The nearest surface a ray met. <see cref="TextureCoord"/> is 0…1 across the hit face
/// (for quads u along local +x, v along local +z), so painting on a texture can use it.
/// </summary>
public readonly record struct RoomHit(
    Vector3 Point,
    Vector3 Normal,
    float Distance,
    int SurfaceId,
    SurfaceKind Kind,
    SurfaceOrientation Orientation,
    int PlaneGroup,
    Vector2 TextureCoord,
    RoomSurface Surface)
{
    public bool IsHorizontal => Orientation is SurfaceOrientation.HorizontalUp or SurfaceOrientation.HorizontalDown;
    public bool IsVertical => Orientation == SurfaceOrientation.Vertical;
}
