using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Devices;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Selfie;

/// <summary>
/// A live picture of the front camera that does not go through the AR session: the camera runs
/// while the component is enabled and its picture fills <see cref="background"/>.
/// </summary>
public sealed class SelfieCam : Component
{
    public RawImage? background;
    public AspectRatioFitter? fit;
    public CallbackList? onSelfieCamSetup;
    [RuntimeState] public CameraDeviceQuery? query;
    [RuntimeState] public ICameraDevice? device;

    protected override void Awake()
    {
        onSelfieCamSetup ??= new CallbackList();
        query = new CameraDeviceQuery(Services.CameraDevices, CameraFacingDirection.User);
        device = query.Current;
    }

    protected override void OnEnable()
    {
        if (device is null)
        {
            Log.Error("SelfieCam::ERROR: no front camera on this device");
            return;
        }
        device.Start(ShowPicture);
        onSelfieCamSetup?.Invoke();
    }

    protected override void OnDisable() => device?.Stop();

    protected override void OnDestroy() => onSelfieCamSetup?.RemoveAllListeners();

    private void ShowPicture(Texture picture)
    {
        Log.Info($"SelfieCam: showing {device} at {picture.Width} x {picture.Height}");
        if (background.Alive()) background!.texture = picture;
        if (fit.Alive() && picture.Height > 0) fit!.aspectRatio = (float)picture.Width / picture.Height;
    }
}
