/*
 * Composes and inverts rigid placements without scale, rotating first and then translating.
 */
using System.Numerics;

namespace Kestrel.Platform;

/// <summary>A position and a rotation.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Vector3.Transform(Mathematics.MathX.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(Mathematics.MathX.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Mathematics.MathX.Right, Rotation);

    /// <summary>This pose expressed in the space whose origin is <paramref name="parent"/>.</summary>
    public Pose GetTransformedBy(Pose parent) =>
        new(parent.Position + Vector3.Transform(Position, parent.Rotation), Quaternion.Normalize(parent.Rotation * Rotation));

    /// <summary>
    /// Undoes the pose: p.Inverse().GetTransformedBy(p) is the identity, up to rounding. The
    /// position must be turned too, because the inverse rotates before it moves.
    /// </summary>
    public Pose Inverse()
    {
        var inv = Quaternion.Inverse(Rotation);
        return new Pose(Vector3.Transform(-Position, inv), inv);
    }
}
