using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class AccessoryMirrorTests
{
    /// <summary>The camera mode as the mirror sees it.</summary>
    private sealed class CameraViews : Component, ICameraViewSwitch
    {
        public CameraViewMode view = CameraViewMode.Rear;
        public CameraViewMode CurrentCameraView => view;
        public CallbackList<CameraViewMode> onCameraViewSwitch { get; } = new();

        public void Switch(CameraViewMode mode)
        {
            view = mode;
            onCameraViewSwitch.Invoke(mode);
        }
    }

    [Theory]
    [InlineData(true, false, false, -2f, 3f, 4f)]
    [InlineData(false, true, true, 2f, -3f, -4f)]
    [InlineData(false, false, false, 2f, 3f, 4f)]
    public void Selfie_view_flips_the_chosen_axes_and_the_rear_view_restores_them(bool x, bool y, bool z, float sx, float sy, float sz)
    {
        using var host = new HeadlessHost();
        CameraViews views = null!;
        Node hat = null!;
        host.LoadMainScene("Main", _ =>
        {
            views = new Node("CameraMode").AddComponent<CameraViews>(v => v.view = CameraViewMode.Selfie);
            hat = new Node("Hat") { LocalScale = new Vector3(2, 3, 4) };
            hat.AddComponent<AccessoryMirror>(m => (m.flipX, m.flipY, m.flipZ) = (x, y, z));
        });
        host.Step();

        Assert.Equal(new Vector3(sx, sy, sz), hat.LocalScale); // the current view applies at once
        views.Switch(CameraViewMode.Rear);
        Assert.Equal(new Vector3(2, 3, 4), hat.LocalScale);
        views.Switch(CameraViewMode.Selfie);
        Assert.Equal(new Vector3(sx, sy, sz), hat.LocalScale);

        EngineObject.Destroy(hat);
        host.Step();
        Assert.Equal(0, views.onCameraViewSwitch.RuntimeCount);
    }

    [Fact]
    public void Without_a_camera_mode_it_reports_and_leaves_the_scale()
    {
        using var host = new HeadlessHost();
        Node hat = null!;
        host.LoadMainScene("Main", _ =>
        {
            hat = new Node("Hat") { LocalScale = new Vector3(2, 3, 4) };
            hat.AddComponent<AccessoryMirror>(m => m.flipX = true);
        });
        host.Step();
        Assert.Contains("AccessoryMirror::ERROR: Unable to listen to camera switch events", host.LogSink.Errors);
        Assert.Equal(new Vector3(2, 3, 4), hat.LocalScale);
    }
}
