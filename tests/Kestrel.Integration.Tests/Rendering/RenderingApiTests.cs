/*
 * Checks cameras, lights, render textures, materials and bounds on a HeadlessHost, whose renderer
 * counts renders and hands back cleared pixels instead of drawing. Each test makes its own host
 * and loads a scene before creating nodes, because nodes and the static camera and light lists
 * work on the current engine. That engine is static state, so the class sits in a collection,
 * whose tests xUnit doesn't run in parallel with one another.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Rendering;

/// <summary>The managed side of rendering on the headless host (no display needed).</summary>
[Collection(HeadlessCollection.Name)]
public sealed class RenderingApiTests
{
    [Fact]
    public void Null_renderer_reads_back_cleared_pixels_of_the_requested_size()
    {
        using var host = new HeadlessHost();
        host.LoadMainScene("Main", _ => { });
        var camera = new Node("Cam").AddComponent<Camera>(c => c.targetTexture = new RenderTexture(20, 10));
        var renderer = Assert.IsType<NullRenderer>(host.Services.Renderer);

        // The explicit render and the stepped frame are counted apart: after both calls
        // CameraRenders and FramesRendered are 1 each.
        camera.Render();
        host.Step();
        var shot = Texture2D.FromRenderTexture(camera.targetTexture!);

        Assert.Equal((1, 1), (renderer.CameraRenders, renderer.FramesRendered));
        Assert.Equal((20, 10), (shot.Width, shot.Height));
        Assert.All(shot.GetPixels32(), p => Assert.Equal(default, p));

        var dest = new Texture2D(8, 8);
        dest.Fill(new Color32(9, 9, 9, 9));
        // The 4 by 2 block lands on x 2 to 5 and y 3 to 4. The checks below take its two opposite
        // corners, then one pixel just past its right edge and one just above it, which must keep
        // the fill.
        dest.ReadPixels(camera.targetTexture!, new PixelRect(0, 0, 4, 2), 2, 3);
        Assert.Equal(default, dest.GetPixel32(2, 3));
        Assert.Equal(default, dest.GetPixel32(5, 4));
        Assert.Equal(new Color32(9, 9, 9, 9), dest.GetPixel32(6, 4));
        Assert.Equal(new Color32(9, 9, 9, 9), dest.GetPixel32(2, 5));
        // Both rectangles overrun: here the source, as 18 + 4 is more than 20, and on the next
        // line the destination, as 6 + 4 is more than 8. Neither is clipped; both throw.
        Assert.Throws<ArgumentException>(() => dest.ReadPixels(camera.targetTexture!, new PixelRect(18, 0, 4, 2)));
        Assert.Throws<ArgumentException>(() => dest.ReadPixels(camera.targetTexture!, new PixelRect(0, 0, 4, 2), 6, 0));
        Assert.Equal((Screen.Width, Screen.Height), (renderer.ScreenTexture.Width, renderer.ScreenTexture.Height));
    }

    [Fact]
    public void Cameras_lights_and_renderers_belong_to_the_engine_they_came_alive_in()
    {
        // An engine left behind without tearing its scene down (no host to do it).
        var abandoned = new Engine();
        // Nodes made from here on join this engine, until the host below puts its own in place.
        Engine.Current = abandoned;
        abandoned.Scenes.LoadMainScene("Main", _ => { });
        new Node("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new Node("Light").AddComponent<Light>();
        Assert.NotNull(Camera.main);
        Assert.Single(Light.allLights);

        // The abandoned camera and light still exist, so the empty lists below show that the
        // lookups go by the current engine and not by what is alive in the process.
        using var second = new HeadlessHost();
        second.LoadMainScene("Main", _ => { });
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
        Assert.Empty(Light.allLights);

        var a = new Node("A").AddComponent<Camera>(c => c.depth = 2);
        var b = new Node("B").AddComponent<Camera>(c => c.depth = -1);
        var c2 = new Node("C").AddComponent<Camera>(c => c.depth = 2);
        // Sorted by ascending depth; a and c2 tie at 2 and keep the order in which they were
        // created.
        Assert.Equal(new[] { b, a, c2 }, Camera.allCameras);
        // Disabling takes the camera off the list at once, whereas the destroyed one is looked for
        // after a step.
        b.Enabled = false;
        Assert.Equal(new[] { a, c2 }, Camera.allCameras);
        EngineObject.Destroy(a.Node);
        second.Step();
        Assert.Equal(new[] { c2 }, Camera.allCameras);
    }

    /// <summary>The matrices the renderer draws with agree with the managed projections.</summary>
    [Fact]
    public void Projection_matrices_agree_with_world_to_viewport()
    {
        using var host = new HeadlessHost();
        host.LoadMainScene("Main", _ => { });
        var node = new Node("Cam") { Position = new Vector3(1, 2, -3) };
        node.LookAt(new Vector3(0.5f, 0.2f, 4f));
        var camera = node.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50;
            c.nearClipPlane = 0.1f;
            c.farClipPlane = 50f;
            c.targetTexture = new RenderTexture(300, 200);
        });
        // The size comes from the target and not from the screen, which gives the projection an
        // aspect of 1.5.
        Assert.Equal((300, 200), (camera.pixelWidth, camera.pixelHeight));

        foreach (var world in new[] { new Vector3(0, 0, 5), new Vector3(2, 3, 1), new Vector3(-1, 0.5f, 10) })
        {
            // System.Numerics multiplies row vectors from the left, so the view matrix comes
            // before the projection. Swapping them would give wrong clip positions.
            var clip = Vector4.Transform(new Vector4(world, 1), camera.worldToCameraMatrix * camera.projectionMatrix);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var viewport = camera.WorldToViewportPoint(world);
            Assert.Equal(viewport.X, (ndc.X + 1) / 2, 4);
            Assert.Equal(viewport.Y, (ndc.Y + 1) / 2, 4);
            // Clip W is the depth along the view direction, in world units, and the viewport point
            // carries the same value in Z.
            Assert.Equal(viewport.Z, clip.W, 4);
        }
        // Points on the two clip planes must land on -1 and 1, the OpenGL depth range. The
        // perspective helpers of System.Numerics give 0 to 1, so they can't simply replace this
        // projection.
        var near = Vector4.Transform(new Vector4(node.Position + node.Forward * 0.1f, 1), camera.worldToCameraMatrix * camera.projectionMatrix);
        var far = Vector4.Transform(new Vector4(node.Position + node.Forward * 50f, 1), camera.worldToCameraMatrix * camera.projectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Material_property_makes_a_private_copy_and_bounds_follow_the_node_and_the_mesh()
    {
        using var host = new HeadlessHost();
        host.LoadMainScene("Main", _ => { });
        var shared = new Material(ShaderNames.Standard) { color = Color.Red };
        var mesh = MeshFactory.Box(new Vector3(1, 2, 4));
        var node = new Node("Box") { Position = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 1, 1) };
        node.LocalEulerAngles = new Vector3(0, 90, 0);
        node.AddComponent<MeshFilter>(f => f.mesh = mesh);
        var renderer = node.AddComponent<MeshRenderer>(r => r.sharedMaterials = [shared]);
        var other = new Node("Other").AddComponent<MeshRenderer>(r => r.sharedMaterials = [shared]);

        // Reading material makes the renderer's own copy, so the green goes there and the shared
        // material stays red. Later reads return that same copy, or earlier changes would be lost.
        renderer.material!.color = Color.Green;
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, other.sharedMaterial);
        Assert.Same(renderer.material, renderer.material);

        // Scaled 2 along local x, then turned 90° about y: local x (2 m) lies along world z.
        var b = renderer.bounds;
        Assert.Equal(10f, b.Center.X, 4);
        // The box of (1, 2, 4) scales to (2, 2, 4); the turn then swaps x and z, giving (4, 2, 2).
        Assert.Equal(new Vector3(4, 2, 2), b.Size, new Vector3Comparer(1e-4f));

        // Bounds must be worked out from the new vertices, which span (0, 0, 0) to (1, 5, 0), and
        // not kept from the box.
        mesh.vertices = [new Vector3(0, 0, 0), new Vector3(0, 5, 0), new Vector3(1, 0, 0)];
        mesh.triangles = [0, 1, 2];
        Assert.Equal(new Vector3(1, 5, 0), mesh.Bounds.Size);
    }

    /// <summary>
    /// Rotation leaves small rounding errors, so sizes are compared by distance and not exactly.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
