using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using Kestrel.Shell;

namespace Kestrel.Dogs.Selfie;

/// <summary>Draws its canvas in the AR camera's space, one unit in front of it.</summary>
public sealed class CameraCanvasHookup : Component
{
    public AccessSceneData? sceneData;
    [RuntimeState] public Canvas? thisCanvas;

    protected override void Start()
    {
        sceneData ??= DogSceneAccess.Find(this);
        thisCanvas = GetComponent<Canvas>();
        if (thisCanvas is null) return;
        thisCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        thisCanvas.planeDistance = 1f;
        thisCanvas.worldCamera = sceneData?.arCamera ?? Camera.main;
    }
}
