using System.Numerics;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Input;

/// <summary>What a pointer is over: a UI graphic or a collider seen through a camera's physics raycaster.</summary>
public struct RaycastResult
{
    public Node? node;
    /// <summary>The UI element hit, for UI hits.</summary>
    public Graphic? graphic;
    /// <summary>The collider hit, for physics hits.</summary>
    public Collider? collider;
    /// <summary>The camera whose raycaster produced a physics hit.</summary>
    public Camera? eventCamera;
    /// <summary>Distance along the camera ray (physics); zero for UI.</summary>
    public float distance;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;

    public readonly bool isValid => node is not null && node.IsAlive;

    public override readonly string ToString() => isValid ? $"{node!.Name} ({(graphic is not null ? "UI" : "physics")})" : "nothing";
}
