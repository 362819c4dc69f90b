using Kestrel.Platform;

namespace Kestrel.Dogs;

/// <summary>
/// Turns the dog's neck towards its look target within a cone while the animator allows it.
/// The dog's content sets the nodes below; the controller hands it the mode's look target.
/// </summary>
public sealed class DogHeadController : Component
{
    public Node? neck;
    public Node? virtualDogLookDirection;
    public Node? neckPrecessionAxis;
    public float maxLookAtAngle = 60f;
    public float lookingAngleMaxModification = 5f;
    public Node? lookAtTarget;

    [RuntimeState] public bool headTrackingEnabled;

    public bool HeadTrackingEnabled
    {
        get => headTrackingEnabled;
        set => headTrackingEnabled = value;
    }
}
