using Kestrel.Dogs.Attention;

namespace Kestrel.Dogs.Flow;

/// <summary>Ends the viewing state when the dog comes into view; offers the rescan exit.</summary>
public sealed class ViewingStateCommunicator : StateCommunicator
{
    public string onRescanId = "rescan_box";
    public DogInViewDetector? inViewDetector;

    protected override void Start()
    {
        inViewDetector ??= GetComponent<DogInViewDetector>();
        inViewDetector?.onDogInView?.AddListener(Complete);
    }

    protected override void OnDestroy() => inViewDetector?.onDogInView?.RemoveListener(Complete);

    public void RescanBox() => ExitWithId(onRescanId);
}
