/*
 * Mirrors a node for the front camera by swapping between two scales that Start works out once
 * from the node's own scale. Start subscribes to the camera switch event and then applies the
 * current view itself, so a view chosen earlier still takes effect. OnDestroy unsubscribes.
 */
using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Dogs.Selfie;

/// <summary>Flips its node along the chosen axes in the selfie view, so it reads right in the front camera.</summary>
public sealed class SelfieAssetMirror : Component
{
    public bool flipX, flipY, flipZ;
    [RuntimeState] public CameraMode? cameraMode;
    [RuntimeState] public Vector3 initialScale = Vector3.One;
    [RuntimeState] public Vector3 selfieScale = Vector3.One;

    protected override void Start()
    {
        cameraMode = Engine.Current.Scenes.FindFirst<CameraMode>();
        if (cameraMode is null)
        {
            Log.Error("SelfieAssetMirror::ERROR: no CameraMode in the scene");
            return;
        }
        cameraMode.onCameraViewSwitch?.AddListener(OnCameraModeChange);
        // Must be read before the first mode change, which overwrites the node's scale.
        initialScale = Node.LocalScale;
        // With only flipX set, a scale of (2, 1, 1) gives (-2, 1, 1).
        selfieScale = new Vector3(flipX ? -initialScale.X : initialScale.X, flipY ? -initialScale.Y : initialScale.Y, flipZ ? -initialScale.Z : initialScale.Z);
        OnCameraModeChange(cameraMode.CurrentCameraView);
    }

    protected override void OnDestroy() => cameraMode?.onCameraViewSwitch?.RemoveListener(OnCameraModeChange);

    public void OnCameraModeChange(CameraViewMode mode) =>
        Node.LocalScale = mode == CameraViewMode.Selfie ? selfieScale : initialScale;
}
