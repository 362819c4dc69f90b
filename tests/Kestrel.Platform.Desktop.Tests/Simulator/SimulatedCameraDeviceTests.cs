/*
 * Runs a simulated phone camera on a headless host and checks when it delivers its picture, where
 * its lens sits and what stopping does. Start creates or re-enables a scene camera that draws into
 * a texture, and the callback gets that texture only after a frame has been drawn. The host must
 * therefore be stepped between a start and the delivery.
 */
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Tests.Simulator;

public sealed class SimulatedCameraDeviceTests : IDisposable
{
    private readonly HeadlessHost _host = new(1.0 / 30.0);

    public SimulatedCameraDeviceTests() => _host.LoadMainScene("Main", _ => { });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(CameraFacingDirection.User)]
    [InlineData(CameraFacingDirection.World)]
    public void A_started_camera_renders_from_its_lens_and_hands_out_the_picture_after_its_first_frame(CameraFacingDirection facing)
    {
        var phone = new SimulatedPhone();
        var device = new SimulatedCameraDevice(phone, facing, 70f, 480, 640);
        Texture? delivered = null;
        device.Start(t => delivered = t);
        // Finds the lens by its render target; Single also fails if a second camera draws into a
        // texture.
        var camera = Camera.allCameras.Single(c => c.targetTexture is not null);
        Assert.Equal((480, 640), (camera.targetTexture!.Width, camera.targetTexture.Height));
        Assert.Equal(SimulatedCameraDevice.CullingMask, camera.cullingMask);

        _host.Step();
        Assert.Null(delivered);
        // The phone moves between the two frames, so the pose checks below fail if the lens kept
        // the pose it had at the start.
        phone.PlaceAt(phone.Position + new System.Numerics.Vector3(0.3f, 0f, 0f), phone.Position + new System.Numerics.Vector3(0.3f, 0f, 2f));
        _host.Step();
        Assert.Same(camera.targetTexture, delivered);
        Assert.Same(delivered, device.Picture);
        var lens = facing == CameraFacingDirection.User ? phone.FrontCameraPose : phone.CameraPose;
        Assert.Equal(lens.Position, camera.Node.Position);
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(lens.Rotation, camera.Node.Rotation)) > 0.9999f);

        device.Stop();
        Assert.False(camera.IsActiveAndEnabled);
        Assert.Null(device.Picture);
        // Started again, it reuses its lens and delivers again.
        delivered = null;
        device.Start(t => delivered = t);
        _host.StepFrames(2);
        Assert.Same(camera.targetTexture, delivered);

        // The lens draws one frame in three.
        int drawn = 0;
        // Counting over three whole intervals gives three drawn frames wherever in its cycle the
        // lens happens to be.
        for (int i = 0; i < 3 * SimulatedCameraDevice.FrameInterval; i++)
        {
            _host.Step();
            if (camera.IsActiveAndEnabled) drawn++;
        }
        Assert.Equal(3, drawn);
    }

    [Fact]
    public void A_stop_before_the_first_picture_cancels_it()
    {
        var device = new SimulatedCameraDevice(new SimulatedPhone(), CameraFacingDirection.User, 70f, 48, 64);
        bool delivered = false;
        device.Start(_ => delivered = true);
        _host.Step();
        // One frame has passed, which is still before delivery, so the stop has to drop the
        // pending callback.
        device.Stop();
        _host.StepFrames(3);
        Assert.False(delivered);
        Assert.False(device.IsRunning);
    }
}
