/*
 * Checks ray casts against box, sphere and capsule colliders whose nodes are moved, turned,
 * scaled, disabled or destroyed. The constructor starts a headless host with an empty main scene,
 * and Dispose shuts it down. The query methods are static and take no scene, so a test creates its
 * nodes first and then casts against what is live. Expected points and normals are worked out by
 * hand and compared within a small tolerance.
 */
using System.Numerics;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Physics;

namespace Kestrel.Platform.Tests.Physics;

using PhysicsQuery = Kestrel.Platform.Physics.Physics;

/// <summary>
/// The PhysicsQuery alias is needed because plain Physics, inside this namespace, would bind to the
/// namespace and not to the class.
/// </summary>
public sealed class PhysicsRaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The scene callback adds nothing, so the colliders a ray can meet are those the test creates.
    /// </summary>
    public PhysicsRaycastTests() => _host.LoadMainScene("Physics", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tolerance bounds the distance between the two vectors, not each component, and suits
    /// both points and unit normals.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void BoxHonoursRotationScaleAndCenter()
    {
        // Box 1×1×1 around local (0, 0, 1), node turned 90° about y and stretched 4× along local x.
        // Local x now points along world −z, so the box spans world z ∈ [−2, 2] shifted by the centre.
        var node = new Node("Box") { Position = new Vector3(0, 0, 10), LocalRotation = MathX.Euler(0, 90, 0), LocalScale = new Vector3(4, 1, 1) };
        // With the offset applied the box spans world x from 0.5 to 1.5, so the first ray, along x
        // = 0, passes beside it. If center were ignored the box would span −0.5 to 0.5 and be hit.
        node.AddComponent<BoxCollider>(b => b.center = new Vector3(0, 0, 1));
        // Local centre (0,0,1) maps to world (1, 0, 10): local z is world +x after the turn.
        Assert.True(PhysicsQuery.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var miss, 100) == false, $"hit {miss.point}");

        // Along z the half-length is 0.5 × 4 = 2 around 10, so the near face lies at z = 8 and the
        // distance from z = 0 is 8.
        var ray = new Ray(new Vector3(1, 0, 0), Vector3.UnitZ);
        Assert.True(PhysicsQuery.Raycast(ray, out var hit, 100));
        AssertNear(new Vector3(1, 0, 8), hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal);
        Assert.Equal(8f, hit.distance, 4);
        Assert.Same(node, hit.node);

        // From the side: local y stays world y with scale 1 → face at y = 0.5.
        Assert.True(PhysicsQuery.Raycast(new Ray(new Vector3(1, 5, 9), -Vector3.UnitY), out hit, 100));
        AssertNear(new Vector3(1, 0.5f, 9), hit.point);
        AssertNear(Vector3.UnitY, hit.normal);
    }

    [Fact]
    public void NormalOfSkewedBoxIsPerpendicularToTheFace()
    {
        // Non-uniform scale under a rotated parent: the face normal needs the inverse transpose.
        var parent = new Node("Parent") { LocalScale = new Vector3(3, 1, 1) };
        // The parent's stretch acts after the child's 45° turn, so the square cross-section
        // becomes a rhombus whose faces no longer meet at right angles.
        var child = new Node("Child", parent) { LocalRotation = MathX.Euler(0, 0, 45) };
        child.AddComponent<BoxCollider>();
        Assert.True(PhysicsQuery.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit, 100));
        // Check the normal is perpendicular to the two face edges that meet at the hit face.
        var edgeA = child.TransformVector(Vector3.UnitX);
        var edgeB = child.TransformVector(Vector3.UnitZ);
        var edgeC = child.TransformVector(Vector3.UnitY);
        // The ray comes down at x = 0, on the edge where the two upper faces meet, so either face
        // may be reported. This picks the edges of the face that fits the normal: local x and z,
        // or local y and z. A normal that was merely rotated, (−0.707, 0.707, 0), fits neither:
        // its dot product with edgeA (2.12, 0.707, 0) is −1, and with edgeC (−2.12, 0.707, 0) it
        // is 2.
        var faceEdges = MathF.Abs(Vector3.Dot(hit.normal, edgeA)) < 1e-4f ? (edgeA, edgeB) : (edgeC, edgeB);
        Assert.Equal(0f, Vector3.Dot(hit.normal, faceEdges.Item1), 4);
        Assert.Equal(0f, Vector3.Dot(hit.normal, faceEdges.Item2), 4);
        // Perpendicular vectors come in two signs; the normal has to face up, towards the ray's
        // origin.
        Assert.True(hit.normal.Y > 0);
    }

    /// <summary>
    /// No distance is listed, because the test derives it from origin and point: the first sphere
    /// is hit after 10 − 3 = 7.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> ShapeCases => new()
    {
        // shape, ray origin, ray direction, expected point, expected normal
        { "sphere", new Vector3(0, 0, -10), Vector3.UnitZ, new Vector3(0, 0, -3), -Vector3.UnitZ }, // radius 1 × max scale 3
        { "sphere-offset", new Vector3(0, 5, -10), Vector3.UnitZ, new Vector3(0, 5, -3), -Vector3.UnitZ },
        { "capsule-side", new Vector3(-10, 0, 0), Vector3.UnitX, new Vector3(-1, 0, 0), -Vector3.UnitX },
        { "capsule-cap", new Vector3(0, 10, 0), -Vector3.UnitY, new Vector3(0, 4, 0), Vector3.UnitY },
        { "capsule-x", new Vector3(10, 0, 0), -Vector3.UnitX, new Vector3(2, 0, 0), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void ShapesUseTheirWorldExtent(string shape, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        var node = new Node(shape);
        switch (shape)
        {
            case "sphere":
                // The stretch is along y but the ray runs along z. Scaling each axis by itself
                // would put the hit at z = −1, so the case shows that the largest scale applies in
                // all directions.
                node.LocalScale = new Vector3(1, 3, 1);
                node.AddComponent<SphereCollider>(s => s.radius = 1f);
                break;
            case "sphere-offset":
                // The x scale of 3 enlarges the radius, while the centre's y offset of 5 is
                // multiplied by the y scale of 1 and stays at 5.
                node.LocalScale = new Vector3(3, 1, 1);
                node.AddComponent<SphereCollider>(s => { s.radius = 1f; s.center = new Vector3(0, 5, 0); });
                break;
            case "capsule-side":
            case "capsule-cap":
                // Height 4 × y-scale 2 = 8 tall; radius 0.5 × max(x, z) scale 2 = 1.
                node.LocalScale = new Vector3(2, 2, 1);
                // Height includes the round caps: the 8-unit capsule ends at y = 4, not at 4 plus
                // the radius. Direction 1 is the local y axis.
                node.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 4f; c.direction = 1; });
                break;
            case "capsule-x":
                // Lying along local x, node turned so local x stays world x; height 4 → ends at ±2.
                node.LocalRotation = MathX.Euler(90, 0, 0);
                // If direction were ignored, the capsule would stand on local y, which the turn
                // lays along world z, and this ray would meet its side at x = 0.5 instead of the
                // tip at 2.
                node.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 4f; c.direction = 0; });
                break;
        }
        Assert.True(PhysicsQuery.Raycast(new Ray(origin, direction), out var hit, 100));
        AssertNear(point, hit.point);
        AssertNear(normal, hit.normal);
        // The directions in the table are unit vectors, so the distance along the ray equals the
        // distance between the points.
        Assert.Equal(Vector3.Distance(origin, point), hit.distance, 3);
    }

    [Fact]
    public void NearestHitWinsAndLayerMaskDistanceAndStateFilter()
    {
        // The collider keeps its default radius of 0.5, so each sphere's front lies half a unit
        // before z.
        Node Sphere(string name, float z, int layer)
        {
            var n = new Node(name) { Position = new Vector3(0, 0, z), Layer = layer };
            n.AddComponent<SphereCollider>();
            return n;
        }

        // Spheres on a shared layer are created far before near, so returning the first match
        // instead of the nearest would fail.
        var far = Sphere("Far", 20, Layers.Default);
        var near = Sphere("Near", 10, Layers.Default);
        var ui = Sphere("OnUILayer", 5, Layers.UI);
        var ignored = Sphere("Ignored", 3, Layers.IgnoreRaycast);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(PhysicsQuery.Raycast(ray, out var hit));
        Assert.Same(ui, hit.node); // the default mask leaves out "Ignore Raycast" only
        Assert.True(PhysicsQuery.Raycast(ray, out hit, 100, PhysicsQuery.AllLayers));
        Assert.Same(ignored, hit.node);
        // The mask holds one bit per layer, hence the shift by the layer's number.
        Assert.True(PhysicsQuery.Raycast(ray, out hit, 100, 1 << Layers.Default));
        Assert.Same(near, hit.node);
        Assert.False(PhysicsQuery.Raycast(ray, 9f, 1 << Layers.Default)); // front of Near is at 9.5
        // The maximum distance is inclusive: the front at 10 − 0.5 = 9.5 is still reached.
        Assert.True(PhysicsQuery.Raycast(ray, 9.5f, 1 << Layers.Default));

        // Two ways out of the query are tried in turn: disabling the collider component here, then
        // deactivating the whole node for Far.
        near.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.True(PhysicsQuery.Raycast(ray, out hit, 100, 1 << Layers.Default));
        Assert.Same(far, hit.node);
        far.SetActive(false);
        Assert.False(PhysicsQuery.Raycast(ray, 100, 1 << Layers.Default));

        var all = PhysicsQuery.RaycastAll(ray, 100, PhysicsQuery.AllLayers);
        // Near and Far are out by now. Ignored (z = 3) precedes OnUILayer (z = 5) although it was
        // created later, so the order is by distance.
        Assert.Equal(new[] { "Ignored", "OnUILayer" }, all.Select(h => h.node.Name));
    }

    [Fact]
    public void RayStartingInsideAShapeDoesNotHitIt()
    {
        // Box, sphere and capsule all enclose the origin where the ray starts. Their far sides
        // must not count either: the box's exit face at z = 5 lies well before the wall's front at
        // 19.5.
        var box = new Node("Box");
        box.AddComponent<BoxCollider>(b => b.size = new Vector3(10, 10, 10));
        var sphere = new Node("Sphere");
        sphere.AddComponent<SphereCollider>(s => s.radius = 2);
        var capsule = new Node("Capsule");
        capsule.AddComponent<CapsuleCollider>();
        var wall = new Node("Wall") { Position = new Vector3(0, 0, 20) };
        wall.AddComponent<BoxCollider>();

        Assert.True(PhysicsQuery.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(wall, hit.node);
    }

    [Fact]
    public void DestroyedColliderIsGone()
    {
        var n = new Node("S") { Position = new Vector3(0, 0, 5) };
        n.AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Shows that the ray does hit beforehand; without this the last check could pass for a ray
        // that misses anyway.
        Assert.True(PhysicsQuery.Raycast(ray));
        EngineObject.Destroy(n);
        // The collider's absence is checked after a frame has run, so a destroy that is carried
        // out during the step satisfies the test.
        _host.Step();
        Assert.False(PhysicsQuery.Raycast(ray));
    }
}
