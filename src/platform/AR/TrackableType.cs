/*
 * Gives each kind of raycast target its own bit, so kinds combine with bitwise or: Planes is 15
 * and All is 127.
 */
namespace Kestrel.Platform.AR;

/// <summary>What an AR raycast may hit.</summary>
[Flags]
public enum TrackableType
{
    None = 0,
    PlaneWithinPolygon = 1,
    PlaneWithinBounds = 2,
    PlaneWithinInfinity = 4,
    PlaneEstimated = 8,
    Planes = PlaneWithinPolygon | PlaneWithinBounds | PlaneWithinInfinity | PlaneEstimated,
    FeaturePoint = 16,
    Image = 32,
    Face = 64,
    All = Planes | FeaturePoint | Image | Face,
}
