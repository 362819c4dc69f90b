using Kestrel.Platform;
using Kestrel.Platform.AR;
using ARCameraManager = Kestrel.Platform.AR.ARCameraManager;

namespace Kestrel.Carving;

/// <summary>
/// Relays every camera frame as <see cref="onCameraFrameRecieved"/>. The relay starts the first
/// time the component is enabled and keeps going whether it is enabled or not.
/// </summary>
public sealed class ARCameraEventsHandler : Component
{
    [RuntimeState] public ARCameraManager? aRCameraManager;
    public CallbackList onCameraFrameRecieved = new();

    protected override void Awake() => aRCameraManager = CarvingSceneAccess.ARCamera(this)?.GetComponent<ARCameraManager>();

    protected override void Start()
    {
        aRCameraManager = CarvingSceneAccess.Live(aRCameraManager) ?? CarvingSceneAccess.ARCamera(this)?.GetComponent<ARCameraManager>();
        aRCameraManager?.frameReceived.AddListener(OnFrameReceived);
    }

    protected override void OnDestroy() => aRCameraManager?.frameReceived.RemoveListener(OnFrameReceived);

    private void OnFrameReceived(ARCameraFrame frame)
    {
        if (IsAlive) onCameraFrameRecieved.Invoke();
    }
}
