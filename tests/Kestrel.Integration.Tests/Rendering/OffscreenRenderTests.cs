/*
 * Checks what the renderer draws into render textures by reading pixels back. Stage helpers place
 * a camera with its own target and unlit shapes under the test's stage node, and the captured
 * colours are compared at fixed pixels or where WorldToScreenPoint puts a world point. Opaque
 * colours must match exactly, while blended ones may differ by 2 for rounding. Texture row 0 is
 * the bottom, and smaller z is nearer to the camera in its usual place.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public sealed class OffscreenRenderTests(DisplayFixture display)
{
    [DisplayFact]
    public void Capture_shows_the_cube_in_the_centre_and_the_clear_colour_in_the_corners() => display.WithStage((_, stage) =>
    {
        // Width and height differ, so a capture that swapped them would fail the size check.
        var camera = Stage.Camera(stage, 64, 48);
        Stage.Shape(stage, Stage.Cube(), Vector3.Zero, Stage.Unlit(Color.Red));

        var shot = Stage.Capture(camera);

        Assert.Equal((64, 48), (shot.Width, shot.Height));
        Stage.Near(Stage.Red, shot.GetPixel32(32, 24), 0);
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 47), (63, 47) })
            Stage.Near(Stage.Blue, shot.GetPixel32(x, y), 0, $"({x}, {y})");
    });

    [DisplayFact]
    public void Read_pixels_copies_a_block_to_an_offset_and_leaves_the_rest() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage);
        Stage.Shape(stage, Stage.Cube(0.2f), Vector3.Zero, Stage.Unlit(Color.Red));
        // ReadPixels copies what the target already holds, so the camera has to draw first.
        camera.Render();

        var dest = new Texture2D(40, 40);
        // A colour that neither the cube nor the clear uses, so pixels the copy left alone can be
        // recognised.
        dest.Fill(Stage.Green);
        // Source pixel (16 + i, 16 + j) lands on (4 + i, 6 + j), so the block fills x 4 to 35 and
        // y 6 to 37. The red centre at (32, 32) therefore arrives at (20, 22).
        dest.ReadPixels(camera.targetTexture!, new PixelRect(16, 16, 32, 32), 4, 6);

        Stage.Near(Stage.Red, dest.GetPixel32(4 + 16, 6 + 16), 0);   // the texture's centre
        Stage.Near(Stage.Blue, dest.GetPixel32(4, 6), 0);            // the block's corner
        Stage.Near(Stage.Green, dest.GetPixel32(3, 6), 0);           // left of the block
        Stage.Near(Stage.Green, dest.GetPixel32(4, 38), 0);          // above the block
        // 40 + 32 = 72 runs past the 64-pixel source; the call must throw rather than clip the
        // block.
        Assert.Throws<ArgumentException>(() => dest.ReadPixels(camera.targetTexture!, new PixelRect(40, 40, 32, 32)));
    });

    /// <summary>Where managed projection says a point lands is where OpenGL draws it: no mirroring, bottom row first.</summary>
    [DisplayFact]
    public void Objects_land_where_WorldToScreenPoint_says() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage, 96, 64);
        var marker = Stage.Shape(stage, Stage.Cube(0.15f), Vector3.Zero, Stage.Unlit(Color.Red));
        // The points are off centre in both axes, so a mirrored picture would put the marker on
        // another pixel; at x 70 of 96, for example, the mirror is 95 - 70 = 25. Their differing z
        // also tests the perspective divide.
        foreach (var position in new[] { new Vector3(0.9f, 0.5f, 0), new Vector3(-1.1f, -0.6f, 0.5f), new Vector3(0.3f, 0.8f, -1f) })
        {
            marker.LocalPosition = position;
            var shot = Stage.Capture(camera);
            var p = camera.WorldToScreenPoint(position);
            Stage.Near(Stage.Red, shot.GetPixel32((int)p.X, (int)p.Y), 0, $"{p} for {position}");
            // The mirror images (left-right, up-down) stay empty.
            Stage.Near(Stage.Blue, shot.GetPixel32(95 - (int)p.X, (int)p.Y), 0, "mirrored in x");
            Stage.Near(Stage.Blue, shot.GetPixel32((int)p.X, 63 - (int)p.Y), 0, "mirrored in y");
        }
    });

    [DisplayFact]
    public void Culling_mask_disabled_renderers_and_inactive_nodes_leave_objects_out() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage);
        var cube = Stage.Shape(stage, Stage.Cube(), Vector3.Zero, Stage.Unlit(Color.Red), Layers.OffscreenOnly);
        var renderer = cube.GetComponent<MeshRenderer>()!;

        // Every layer but the cube's; the mask set next holds only the cube's layer.
        camera.cullingMask = ~(1 << Layers.OffscreenOnly);
        Stage.Near(Stage.Blue, Stage.Capture(camera).GetPixel32(32, 32), 0, "layer culled");
        camera.cullingMask = 1 << Layers.OffscreenOnly;
        Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0, "layer seen");
        renderer.Enabled = false;
        Stage.Near(Stage.Blue, Stage.Capture(camera).GetPixel32(32, 32), 0, "renderer disabled");
        // Switched back on so that the inactive node alone accounts for the blue in the last
        // check.
        renderer.Enabled = true;
        cube.SetActive(false);
        Stage.Near(Stage.Blue, Stage.Capture(camera).GetPixel32(32, 32), 0, "node inactive");
    });

    [DisplayFact]
    public void Back_faces_are_culled_unless_the_material_turns_culling_off() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage);
        var material = Stage.Unlit(Color.Red);
        var quad = Stage.Shape(stage, MeshFactory.Quad(1, 1), Vector3.Zero, material);

        Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0, "front");
        // Half a turn about y shows the camera the quad's back.
        quad.LocalEulerAngles = new Vector3(0, 180, 0);
        Stage.Near(Stage.Blue, Stage.Capture(camera).GetPixel32(32, 32), 0, "back");
        // Changes the material the quad already uses, so the next capture must pick up the new
        // state without the shape being rebuilt.
        material.SetFloat("_Cull", 0);
        Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0, "back, culling off");
    });

    [DisplayFact]
    public void Nearer_surfaces_hide_farther_ones_and_transparent_ones_blend_over() => display.WithStage((_, stage) =>
    {
        // Black matches none of the shapes, so a missing one cannot pass for another.
        var camera = Stage.Camera(stage, clear: Color.Black);
        // Added before the red cube although it is nearer, so drawing in order of creation without
        // a depth test would paint red over it.
        Stage.Shape(stage, Stage.Cube(0.5f), new Vector3(0, 0, -0.5f), Stage.Unlit(Color.Green));
        Stage.Shape(stage, Stage.Cube(2f), new Vector3(0, 0, 1.5f), Stage.Unlit(Color.Red));
        var glass = new Material(ShaderNames.UnlitTransparent) { color = new Color(1, 1, 1, 0.5f) };
        Stage.Shape(stage, MeshFactory.Quad(0.4f, 0.4f), new Vector3(0.4f, 0, -1f), glass);

        var shot = Stage.Capture(camera);
        Stage.Near(Stage.Green, shot.GetPixel32(32, 32), 0, "near cube");
        Stage.Near(Stage.Red, shot.GetPixel32(32, 44), 0, "far cube around it");
        // Half white over red; alpha composes to opaque ("over"), not to a half-transparent pixel.
        var p = camera.WorldToScreenPoint(new Vector3(0.4f, 0, -1f));
        // Green and blue are 0.5 * 255 + 0.5 * 0 = 127.5, about 128; red is 255 from both layers.
        Stage.Near(new Color32(255, 128, 128, 255), shot.GetPixel32((int)p.X, (int)p.Y), 2, "glass over red");
    });

    [DisplayFact]
    public void Content_draws_over_the_camera_picture_even_where_the_picture_is_nearer() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage, clear: Color.Black);
        // The picture: a wall in front of everything, and a pane of glass over its right half.
        Stage.Shape(stage, MeshFactory.Quad(3, 3), new Vector3(0, 0, -1.5f), Stage.Unlit(Color.Blue), Layers.Room);
        // One material serves a pane in the picture and a pane in the content, so only the layer
        // can make them behave differently.
        var glass = new Material(ShaderNames.UnlitTransparent) { color = new Color(1, 1, 1, 0.5f) };
        Stage.Shape(stage, MeshFactory.Quad(1.2f, 3), new Vector3(0.6f, 0, -1.6f), glass, Layers.Room);
        // The content behind it: a red cube, and a green one nearer, half in front of it.
        Stage.Shape(stage, Stage.Cube(1f), new Vector3(0, 0, 1f), Stage.Unlit(Color.Red));
        // Spans x 0.1 to 0.4 with its front at z -0.15, ahead of the red cube's front at 0.5:
        // depth must still decide between two pieces of content.
        Stage.Shape(stage, Stage.Cube(0.3f), new Vector3(0.25f, 0, 0f), Stage.Unlit(Color.Green));
        Stage.Shape(stage, MeshFactory.Quad(0.3f, 0.3f), new Vector3(-0.3f, -0.3f, 0.2f), glass);
        // Samples the pixel a world point projects to, whatever surface was drawn there; z only
        // affects where it lands on screen.
        Color32 At(Texture2D shot, Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return shot.GetPixel32((int)p.X, (int)p.Y);
        }

        for (int frame = 0; frame < 2; frame++) // the second frame starts from the first one's depth state
        {
            var shot = Stage.Capture(camera);
            Stage.Near(Stage.Red, At(shot, new Vector3(-0.3f, 0.3f, 1f)), 0, "content behind the wall");
            Stage.Near(Stage.Green, At(shot, new Vector3(0.25f, 0, 0f)), 0, "nearer content over farther content");
            Stage.Near(Stage.Blue, shot.GetPixel32(3, 60), 0, "the picture where there is no content");
            // The picture's glass blends over the picture only, never over the content.
            Stage.Near(new Color32(128, 128, 255, 255), shot.GetPixel32(60, 60), 2, "glass over the wall");
            // The picture's pane covers x 0 to 1.2 and is nearer than the cube, yet the cube must
            // stay pure red here, without any white blended in.
            Stage.Near(Stage.Red, At(shot, new Vector3(0.4f, -0.35f, 1f)), 0, "content behind the glass");
            Stage.Near(new Color32(255, 128, 128, 255), At(shot, new Vector3(-0.3f, -0.3f, 0.2f)), 2, "content's glass over content");
        }
    });

    [DisplayFact]
    public void Cameras_draw_in_depth_order_with_their_clear_flags() => display.WithStage((host, stage) =>
    {
        var first = Stage.Camera(stage, name: "First");
        var second = Stage.Camera(stage, name: "Second");
        // With a shared target, what the first camera drew survives only if the second camera's
        // clear leaves it.
        second.targetTexture = first.targetTexture; // both draw into one target
        first.depth = 0;
        second.depth = 1;
        Stage.Shape(stage, Stage.Cube(0.5f), new Vector3(-0.6f, 0, 0), Stage.Unlit(Color.Red), Layers.Default);
        Stage.Shape(stage, Stage.Cube(0.5f), new Vector3(0.6f, 0, 0), Stage.Unlit(Color.Green), Layers.OffscreenOnly);
        // Each camera sees one cube: the left pixel tells whether the first camera's picture
        // survived, the right one whether the second camera drew.
        first.cullingMask = 1 << Layers.Default;
        second.cullingMask = 1 << Layers.OffscreenOnly;
        var left = first.WorldToScreenPoint(new Vector3(-0.6f, 0, 0));
        var right = first.WorldToScreenPoint(new Vector3(0.6f, 0, 0));

        Color32 Left(Texture2D t) => t.GetPixel32((int)left.X, (int)left.Y);
        Color32 Right(Texture2D t) => t.GetPixel32((int)right.X, (int)right.Y);

        // Depth and Nothing keep the colours already in the target, so the left cube stays red;
        // SolidColor wipes it to blue. The right cube is green in all three cases because it is
        // drawn after the clear.
        foreach (var (flags, leftExpected) in new[] { (CameraClearFlags.Depth, Stage.Red), (CameraClearFlags.Nothing, Stage.Red), (CameraClearFlags.SolidColor, Stage.Blue) })
        {
            second.clearFlags = flags;
            // Draws both cameras in depth order; the shared target is then read as they left it.
            host.Renderer.RenderFrame();
            var shot = Texture2D.FromRenderTexture(first.targetTexture!);
            Stage.Near(leftExpected, Left(shot), 0, $"left with {flags}");
            Stage.Near(Stage.Green, Right(shot), 0, $"right with {flags}");
        }

        // Swapping depths makes the first camera draw last: its solid clear wipes the green cube.
        first.depth = 2;
        // The loop ended on SolidColor. With Depth here, only the first camera's clear can remove
        // the green cube.
        second.clearFlags = CameraClearFlags.Depth;
        host.Renderer.RenderFrame();
        var swapped = Texture2D.FromRenderTexture(first.targetTexture!);
        Stage.Near(Stage.Red, Left(swapped), 0, "left after swap");
        Stage.Near(Stage.Blue, Right(swapped), 0, "right after swap");
    });

    [DisplayFact]
    public void Meshes_with_more_vertices_than_16_bit_indices_draw_whole() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage);
        camera.Node.LocalPosition = new Vector3(0, 3, 0);
        camera.Node.LocalEulerAngles = new Vector3(90, 0, 0); // looking down
        var plane = MeshFactory.Plane(6, 6, 300);
        // Guards the test's premise: with fewer vertices, 16-bit indices would be enough. Beyond
        // that they wrap, so vertex 70000 would turn into 70000 - 65536 = 4464 and tear the plane.
        Assert.True(plane.VertexCount > ushort.MaxValue);
        Stage.Shape(stage, plane, Vector3.Zero, Stage.Unlit(Color.Red));

        var shot = Stage.Capture(camera);
        // Samples x and y at 2, 8, up to 62, a grid of 121 pixels, so holes across the picture
        // show up as the clear colour.
        for (int y = 2; y < 64; y += 6)
            for (int x = 2; x < 64; x += 6)
                Stage.Near(Stage.Red, shot.GetPixel32(x, y), 0, $"({x}, {y})");
    });

    /// <summary>
    /// A mesh changed in place and marked modified draws as it now is: moved vertices (sent into
    /// the buffer it already has), then triangles changed in place, then a different vertex count.
    /// </summary>
    [DisplayFact]
    public void A_mesh_changed_in_place_draws_its_new_shape() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage);
        var mesh = Stage.Cube(0.4f);
        Stage.Shape(stage, mesh, Vector3.Zero, Stage.Unlit(Color.Red));
        // This capture draws the mesh in its first shape, so the later ones test an update and not
        // a first upload.
        Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0, "at first");

        var moved = mesh.vertices;
        // Writes into the mesh's own array, which is why MarkModified has to follow. The cube is
        // 0.4 wide, so a shift of 0.9 leaves it between 0.7 and 1.1, clear of the centre.
        for (int i = 0; i < moved.Length; i++) moved[i] += new Vector3(0.9f, 0, 0);
        mesh.MarkModified();
        var shot = Stage.Capture(camera);
        Stage.Near(Stage.Blue, shot.GetPixel32(32, 32), 0, "moved away from the centre");
        var right = camera.WorldToScreenPoint(new Vector3(0.9f, 0, 0));
        Stage.Near(Stage.Red, shot.GetPixel32((int)right.X, (int)right.Y), 0, "moved to the right");

        // Every triangle collapsed onto one vertex: nothing left to draw, although the vertices are the same.
        mesh.triangles.AsSpan().Fill(0);
        // Needed again: the earlier mark was used up by the capture in between, and editing the
        // index array in place does not go through a setter.
        mesh.MarkModified();
        Stage.Near(Stage.Blue, Stage.Capture(camera).GetPixel32((int)right.X, (int)right.Y), 0, "triangles collapsed");

        var bigger = Stage.Cube(0.4f);
        // One vertex more than before, used by no triangle, so the count changes while the shape
        // is a plain cube. Normals and uv grow by one too, to stay in step with the vertices.
        mesh.vertices = [.. bigger.vertices, Vector3.Zero];
        mesh.normals = [.. bigger.normals, Vector3.UnitY];
        mesh.uv = [.. bigger.uv, Vector2.Zero];
        // Replaces the collapsed indices. These arrays are assigned rather than edited in place,
        // and the capture must show the cube back at the centre without a MarkModified call.
        mesh.triangles = bigger.triangles;
        Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0, "a new vertex count");
    });
}
