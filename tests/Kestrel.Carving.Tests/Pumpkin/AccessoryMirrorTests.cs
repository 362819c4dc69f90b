/*
 * Checks that an accessory's scale is mirrored on chosen axes in the selfie view and restored in
 * the rear view. Each test builds a small scene on a headless host and steps once so that the
 * mirror starts and looks for the camera mode; from then on, view changes reach it through the
 * switch event.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class AccessoryMirrorTests
{
    [Theory]
    [InlineData(true, false, false, -2f, 3f, 4f)]
    [InlineData(false, true, true, 2f, -3f, -4f)]
    [InlineData(false, false, false, 2f, 3f, 4f)]
    public void Selfie_view_flips_the_chosen_axes_and_the_rear_view_restores_them(bool x, bool y, bool z, float sx, float sy, float sz)
    {
        using var host = new HeadlessHost();
        CameraMode views = null!;
        Node hat = null!;
        host.LoadMainScene("Main", _ =>
        {
            views = new Node("CameraMode").AddComponent<CameraMode>();
            hat = new Node("Hat") { LocalScale = new Vector3(2, 3, 4) };
            hat.AddComponent<AccessoryMirror>(m => (m.flipX, m.flipY, m.flipZ) = (x, y, z));
        });
        host.Step();
        Assert.Equal(new Vector3(2, 3, 4), hat.LocalScale);

        views.CurrentCameraView = CameraViewMode.Selfie;
        // No step is needed: setting the view raises the event, and the scale changes within that
        // call. Flipping only X turns (2, 3, 4) into (-2, 3, 4).
        Assert.Equal(new Vector3(sx, sy, sz), hat.LocalScale);
        views.CurrentCameraView = CameraViewMode.Rear;
        Assert.Equal(new Vector3(2, 3, 4), hat.LocalScale);

        // A mirror that starts while the selfie view is on takes it at once.
        views.CurrentCameraView = CameraViewMode.Selfie;
        var late = new Node("Late hat") { LocalScale = new Vector3(2, 3, 4) };
        late.AddComponent<AccessoryMirror>(m => (m.flipX, m.flipY, m.flipZ) = (x, y, z));
        host.Step();
        Assert.Equal(new Vector3(sx, sy, sz), late.LocalScale);

        EngineObject.Destroy(hat);
        EngineObject.Destroy(late);
        host.Step();
        // Both mirrors must drop their listeners when destroyed, or the camera mode would go on
        // calling dead components.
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
        // The flip on X was asked for, yet the scale stays as it was.
        Assert.Equal(new Vector3(2, 3, 4), hat.LocalScale);
    }
}
