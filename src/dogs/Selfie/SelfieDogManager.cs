using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Selfie;

/// <summary>Places the selfie dog in front of the selfie camera, and brings it in again after a pause.</summary>
public sealed class SelfieDogManager : Component
{
    public WorldUIAnchor? selfieUIAnchor;
    public float activationDelay = 2f;
    [RuntimeState] public DogSelfieController? activeSelfieDog;

    public void SetupSelfieDog(DogSelfieController dog)
    {
        activeSelfieDog = dog;
        Anchor();
    }

    /// <summary>Hides the selfie dog, waits, anchors it on a fresh ray and shows it.</summary>
    public void ActivateSelfieDog()
    {
        if (activeSelfieDog is not { IsAlive: true }) return;
        StartTask(Activate(activeSelfieDog));
    }

    private IEnumerator Activate(DogSelfieController dog)
    {
        dog.Node.SetActive(false);
        yield return Wait.Seconds(activationDelay);
        if (!dog.IsAlive) yield break;
        Anchor();
        dog.Node.SetActive(true);
    }

    private void Anchor()
    {
        if (activeSelfieDog is not { IsAlive: true } dog || selfieUIAnchor is null) return;
        dog.AnchorDog(selfieUIAnchor.CalculateAnchorRay(Camera.main));
    }
}
