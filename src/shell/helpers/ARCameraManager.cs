using Kestrel.Platform;
using Kestrel.Shell;

namespace kestrel.helpers;

/// <summary>Sets the AR camera's culling mask while enabled and restores it afterwards.</summary>
public sealed class ARCameraManager : Component
{
    public LayerMask cameraMask = LayerMask.Everything;
    public int defaultCameraMask = ~0;

    /// <summary>The camera's mask was saved at the last enable, so there is something to put back.</summary>
    [RuntimeState] private bool _borrowed;

    private const string MissingCameraLine = "ARCameraManager::ERROR: No access to arCamera";

    protected override void OnEnable()
    {
        var camera = GetComponent<AccessSceneData>()?.arCamera;
        if (camera is null)
        {
            Log.Error(MissingCameraLine);
            return;
        }
        defaultCameraMask = camera.cullingMask;
        _borrowed = true;
        camera.cullingMask = cameraMask;
    }

    protected override void OnDisable()
    {
        var camera = GetComponent<AccessSceneData>()?.arCamera;
        if (camera is null)
        {
            Log.Error(MissingCameraLine);
            return;
        }
        if (!_borrowed) return;
        _borrowed = false;
        camera.cullingMask = defaultCameraMask;
    }
}
