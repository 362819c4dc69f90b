/*
 * Checks the camera's conversions between world, viewport and screen, and the static lists of live
 * cameras. The constructor makes one camera tagged as main with an 800 × 600 target, in the host
 * that EngineTest provides. The projection tests compare with hand-computed points or go there and
 * back; the others watch Camera.main and Camera.allCameras as cameras are disabled or their host
 * ends.
 */
using System.Numerics;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Tests.Core;

namespace Kestrel.Platform.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    private readonly Camera _camera;

    public CameraTests()
    {
        _camera = new Node("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.SetPixelSize(800, 600));
    }

    [Fact]
    public void Screen_points_have_their_origin_at_the_bottom_left()
    {
        // Relies on a default vertical field of view of 60°, as none is set: tan 30° × 5 ≈ 2.887
        // up, and times 4/3 ≈ 3.849 to the side.
        float edge = MathF.Tan(30f * MathX.Deg2Rad) * 5f; // half the vertical extent at 5 m
        var aspect = 800f / 600f;
        TransformTests.AssertClose(new Vector3(400, 300, 5), _camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
        TransformTests.AssertClose(new Vector3(400, 600, 5), _camera.WorldToScreenPoint(new Vector3(0, edge, 5)), 1e-2f);
        TransformTests.AssertClose(new Vector3(0, 0, 5), _camera.WorldToScreenPoint(new Vector3(-edge * aspect, -edge, 5)), 1e-2f);
        TransformTests.AssertClose(new Vector3(0.5f, 0.5f, 2), _camera.WorldToViewportPoint(new Vector3(0, 0, 2)));
        // A point behind the camera still gets a result; its negative Z tells the caller so.
        Assert.True(_camera.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0);
    }

    [Theory]
    [InlineData(400, 300)]
    [InlineData(0, 0)]
    [InlineData(800, 600)]
    [InlineData(120, 540)]
    public void Screen_point_rays_and_projections_round_trip_from_a_posed_camera(float sx, float sy)
    {
        _camera.Node.Position = new Vector3(1, 1.4f, -2);
        _camera.Node.EulerAngles = new Vector3(25, -40, 0);

        var ray = _camera.ScreenPointToRay(new Vector2(sx, sy));
        TransformTests.AssertClose(_camera.Node.Position, ray.Origin);
        var world = ray.GetPoint(3f);
        var screen = _camera.WorldToScreenPoint(world);
        Assert.Equal(sx, screen.X, 0.01f);
        Assert.Equal(sy, screen.Y, 0.01f);
        // Z is depth along the viewing direction, not along the ray. At the centre pixel it is
        // about 3, towards the corners less.
        Assert.True(screen.Z > 0 && screen.Z <= 3f);
        TransformTests.AssertClose(world, _camera.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main()
    {
        var other = new Node("other").AddComponent<Camera>(c => c.depth = -1);
        Assert.Same(_camera, Camera.main);
        // The list runs from lower to higher depth: other has −1 and comes first although it was
        // created later.
        Assert.Equal([other, _camera], Camera.allCameras);

        _camera.Enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([other], Camera.allCameras);
    }

    [Fact]
    public void Cameras_of_a_host_that_was_shut_down_are_gone()
    {
        Host.Dispose();
        // A new host is running when the lists are read, so a camera left over in static state
        // would show up here.
        using var next = new HeadlessHost();
        next.LoadMainScene("Next", _ => { });

        Assert.False(_camera.IsAlive);
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
    }
}
