namespace Kestrel.Platform.Input;

/// <summary>
/// Sends pointer events that no UI element caught to the colliders its camera sees, limited to
/// the layers of <see cref="eventMask"/>.
/// </summary>
public sealed class PhysicsRaycaster : Component
{
    public int eventMask = ~0;
    public float maxRayDistance = 100f;

    /// <summary>The camera on the same node.</summary>
    public Rendering.Camera? eventCamera => GetComponent<Rendering.Camera>();
}
