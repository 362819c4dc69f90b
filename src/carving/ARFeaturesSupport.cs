using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving;

/// <summary>
/// Once the AR session is ready, checks whether the device has face tracking and shows the
/// capture screen's camera switch button only if it has. The button is reached through
/// <see cref="onFaceTrackingSupport"/> (content binds it to the capture screen's switch-button visibility).
/// </summary>
public sealed class ARFeaturesSupport : Component
{
    /// <summary>True: show the camera switch button; false: hide it.</summary>
    public CallbackList<bool> onFaceTrackingSupport = new();

    [RuntimeState] private bool _checked;

    protected override void OnEnable()
    {
        // A task needs a live component, so the check starts at the first enable rather than at creation.
        if (!_checked) StartTask(CheckFaceTrackingSupport());
    }

    private IEnumerator CheckFaceTrackingSupport()
    {
        yield return Wait.Until(() => CarvingSceneAccess.Find(this)?.arSessionScript is { } s
            && s.state is ARSessionState.Ready or ARSessionState.SessionInitializing or ARSessionState.SessionTracking);
        _checked = true;
        onFaceTrackingSupport.Invoke(IsFaceTrackingSupported());
    }

    /// <summary>Whether the scene's face tracking service has a capability descriptor; logs what it supports.</summary>
    public bool IsFaceTrackingSupported()
    {
        var descriptor = CarvingSceneAccess.Find(this)?.arFaceManagerScript?.descriptor;
        if (descriptor is null)
        {
            Log.Info("Face Tracking is not supported.");
            return false;
        }
        Log.Info("Face Tracking is supported, supportsEyeTracking: " + descriptor.supportsEyeTracking
            + ", supportsFacePose: " + descriptor.supportsFacePose
            + ", supportsFaceMeshNormals: " + descriptor.supportsFaceMeshNormals
            + ", supportsFaceMeshUVs: " + descriptor.supportsFaceMeshUVs
            + ", supportsFaceMeshVerticesAndIndices: " + descriptor.supportsFaceMeshVerticesAndIndices);
        return true;
    }
}
