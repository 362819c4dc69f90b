/*
 * Pins down the conventions of node transforms: Euler order, handedness, conversion between local
 * and world space, and what reparenting preserves. The tests set one side of a pose and read the
 * other, against results worked out by hand from quarter turns and simple scales. Vectors are
 * compared by distance and rotations by the angle between them, since floating-point results are
 * not exact.
 */
using System.Numerics;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Platform.Tests.Core;

public sealed class TransformTests : EngineTest
{
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Left-handed: yaw +90 turns forward to the right, pitch +90 tilts it down, roll +90 turns right to up.
    // Rows that combine two angles tell the order apart: z, then x, then y.
    [Theory]
    [InlineData(0, 0, 0, "forward", 0, 0, 1)]
    [InlineData(0, 90, 0, "forward", 1, 0, 0)]
    [InlineData(90, 0, 0, "forward", 0, -1, 0)]
    [InlineData(0, 0, 90, "right", 0, 1, 0)]
    [InlineData(90, 90, 0, "forward", 0, -1, 0)]
    [InlineData(0, 90, 90, "right", 0, 1, 0)]
    [InlineData(90, 0, 90, "right", 0, 0, 1)]
    [InlineData(0, -90, 0, "right", 0, 0, 1)]
    public void Euler_angles_are_degrees_applied_z_then_x_then_y(float x, float y, float z, string axis, float ex, float ey, float ez)
    {
        var node = new Node("n") { EulerAngles = new Vector3(x, y, z) };
        var actual = axis == "forward" ? node.Forward : node.Right;
        AssertClose(new Vector3(ex, ey, ez), actual);
    }

    /// <summary>
    /// The angles are compared one by one as well as through the rotation they make, so they must
    /// come back between 0 and 360: 350 may not return as -10, though both describe the same turn.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(300, 45, 0)]
    [InlineData(0, 359, 1)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.ToEuler(q);
        Assert.True(MathX.Angle(q, MathX.Euler(back)) < 0.01f);
        AssertClose(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void LookRotation_points_forward_at_the_target_with_up_kept_up()
    {
        var node = new Node("n") { Position = new Vector3(1, 1, 1) };
        // The offset to the target is (3, 0, 4), of length 5, which gives the forward direction
        // (0.6, 0, 0.8).
        node.LookAt(new Vector3(4, 1, 5));
        AssertClose(new Vector3(0.6f, 0, 0.8f), node.Forward);
        AssertClose(Vector3.UnitY, node.Up);
        AssertClose(new Vector3(0.8f, 0, -0.6f), node.Right);
    }

    [Fact]
    public void World_and_local_round_trip_under_a_rotated_scaled_parent()
    {
        var parent = new Node("parent") { Position = new Vector3(1, 2, 3), EulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        var child = new Node("child", parent) { LocalPosition = new Vector3(1, 0, 0), LocalEulerAngles = new Vector3(0, 90, 0) };

        // Scale comes first, then rotation, then position: local (1, 0, 0) doubles to (2, 0, 0),
        // the yaw of 90 turns it to (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
        AssertClose(new Vector3(1, 2, 1), child.Position);
        AssertClose(new Vector3(0, 0, -1), child.Forward);
        AssertClose(new Vector3(2, 2, 2), child.LossyScale);
        AssertClose(child.Position, parent.TransformPoint(child.LocalPosition));

        // The inverse path: the offset from the parent is (4, 0, 0), which turned back is (0, 0,
        // 4) and halved is (0, 0, 2).
        child.Position = new Vector3(5, 2, 3);
        AssertClose(new Vector3(0, 0, 2), child.LocalPosition);
        AssertClose(new Vector3(5, 2, 3), child.Position);

        var world = MathX.Euler(30, 10, 0);
        child.Rotation = world;
        Assert.True(MathX.Angle(world, child.Rotation) < 0.01f);
        // The parent already supplies a yaw of 90, so a world yaw of 10 leaves -80 for the local
        // rotation; the pitch of 30 is unaffected.
        Assert.True(MathX.Angle(MathX.Euler(30, -80, 0), child.LocalRotation) < 0.01f);

        var p = new Vector3(-3, 4, 7);
        AssertClose(p, child.TransformPoint(child.InverseTransformPoint(p)));
        AssertClose(p, child.TransformDirection(child.InverseTransformDirection(p)));
        // A vector takes the parent's rotation and scale but not its position, giving (0, 0, -2).
        // The multiplication only flips z for the comparison.
        AssertClose(new Vector3(0, 0, 2), parent.TransformVector(Vector3.UnitX) * new Vector3(1, 1, -1));
    }

    [Fact]
    public void Moving_an_ancestor_moves_descendants_whose_world_pose_was_already_read()
    {
        var root = new Node("root");
        var mid = new Node("mid", root) { LocalPosition = new Vector3(0, 1, 0) };
        var leaf = new Node("leaf", mid) { LocalPosition = new Vector3(0, 0, 1) };
        AssertClose(new Vector3(0, 1, 1), leaf.Position);
        // The world matrix is read before any ancestor changes, so a cached value that is not
        // invalidated would make the later assertions fail.
        _ = leaf.LocalToWorld;

        root.Position = new Vector3(10, 0, 0);
        AssertClose(new Vector3(10, 1, 1), leaf.TransformPoint(Vector3.Zero));
        root.EulerAngles = new Vector3(0, 90, 0);
        // The leaf's offset from the root, (0, 1, 1), turns to (1, 1, 0) and is added to x = 10.
        // Scaling mid by 3 then stretches only the leaf's own offset, from 1 to 3, hence x = 13.
        AssertClose(new Vector3(11, 1, 0), leaf.TransformPoint(Vector3.Zero));
        mid.LocalScale = new Vector3(3, 3, 3);
        AssertClose(new Vector3(13, 1, 0), leaf.TransformPoint(Vector3.Zero));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var parent = new Node("parent") { Position = new Vector3(0, 0, 5), EulerAngles = new Vector3(0, 180, 0), LocalScale = new Vector3(2, 2, 2) };
        var node = new Node("node") { Position = new Vector3(1, 0, 0), LocalScale = Vector3.One };

        node.SetParent(parent, worldPositionStays);
        Assert.Same(parent, node.Parent);
        Assert.Contains(node, parent.Children);
        Assert.DoesNotContain(node, MainScene.RootNodes);
        if (worldPositionStays)
        {
            AssertClose(new Vector3(1, 0, 0), node.Position);
            AssertClose(Vector3.UnitZ, node.Forward);
            AssertClose(Vector3.One, node.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(1, 0, 0), node.LocalPosition);
            // The kept local position (1, 0, 0) doubles, turns by 180 to (-2, 0, 0) and is added
            // to (0, 0, 5).
            AssertClose(new Vector3(-2, 0, 5), node.Position);
        }
        // The node is now a child of parent, so this call would close a cycle in the tree and must
        // be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(node));
    }
}
