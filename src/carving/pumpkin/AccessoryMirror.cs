/*
 * Start finds the scene's CameraMode, works out a normal and a mirrored scale and applies the one
 * for the current view; later view switches pick between the two.
 */
using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Mirrors its node in selfie view, so accessories read the right way round on the user's face.</summary>
public sealed class AccessoryMirror : Component
{
    [RuntimeState] public CameraMode? cameraMode;
    public Vector3 initialScale = Vector3.One;
    public Vector3 selfieScale = Vector3.One;
    public bool flipX;
    public bool flipY;
    public bool flipZ;

    protected override void Start()
    {
        cameraMode = Engine.Current.Scenes.FindFirst<CameraMode>();
        if (cameraMode is null)
        {
            Log.Error("AccessoryMirror::ERROR: Unable to listen to camera switch events");
            return;
        }
        cameraMode.onCameraViewSwitch.AddListener(OnCameraViewSwitch);
        // Read before any switch alters the node. Both scales are fixed from here on, so repeated
        // switches cannot add up.
        initialScale = Node.LocalScale;
        // Example: a scale of (2, 1, 1) with only flipX set gives (-2, 1, 1).
        selfieScale = new Vector3(flipX ? -initialScale.X : initialScale.X,
            flipY ? -initialScale.Y : initialScale.Y,
            flipZ ? -initialScale.Z : initialScale.Z);
        // The listener hears only later switches, so the present view is applied by hand.
        OnCameraViewSwitch(cameraMode.CurrentCameraView);
    }

    private void OnCameraViewSwitch(CameraViewMode mode) =>
        Node.LocalScale = mode == CameraViewMode.Selfie ? selfieScale : initialScale;

    protected override void OnDestroy()
    {
        if (cameraMode is { IsAlive: true }) cameraMode.onCameraViewSwitch.RemoveListener(OnCameraViewSwitch);
    }
}
