using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Placement;

/// <summary>Remembers the culling mask of the camera on its node.</summary>
public sealed class LayerFinder : Component
{
    [RuntimeState] public Camera? thisCamera;
    [RuntimeState] public int cameraLayerSettings;

    protected override void Start() => thisCamera = GetComponent<Camera>();

    public void ExtractCameraLayer()
    {
        if (thisCamera is not null) cameraLayerSettings = thisCamera.cullingMask;
    }
}
