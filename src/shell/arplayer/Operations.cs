/*
 * Names the vector operations by fixed numbers; none, at 0, is the enum's default value.
 */
namespace Kestrel.Shell.ARPlayer;

/// <summary>What a <see cref="Vector3Math"/> computes.</summary>
public enum Operations
{
    none = 0,
    Add = 1,
    Subtract = 2,
    Lerp = 3,
    Slerp = 4,
    Normalize = 5,
    NormalizeScale = 6,
    Cross = 7,
    Dot = 8,
    Distance = 9,
    Angle = 10,
}
