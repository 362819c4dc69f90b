using System.Numerics;
using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Moves a node (the pumpkin) under the tracked reference of an anchor type.</summary>
public sealed class PumpkinParenter : Component
{
    public ImageTrackableHandler? imageTrackableHandler;
    public AirTrackableHandler? airtrackableHandler;
    public FaceTrackableHandler? facetrackableHandler;

    [RuntimeState] public Dictionary<AnchorType, ITrackableHandler?> anchorTypeTrackableMap = new();

    protected override void Awake()
    {
        anchorTypeTrackableMap = new Dictionary<AnchorType, ITrackableHandler?>
        {
            [AnchorType.Image] = imageTrackableHandler,
            [AnchorType.Face] = facetrackableHandler,
            [AnchorType.MidAir] = airtrackableHandler,
            [AnchorType.None] = null,
        };
    }

    /// <summary>Parents the node to the reference of that type; with none tracked (or None) it goes to the scene root.</summary>
    public void SetParentAnchor(Node childObj, AnchorType anchoringMode, bool applyDefaultTransform)
    {
        anchorTypeTrackableMap.TryGetValue(anchoringMode, out var handler);
        var parent = handler is Component { IsAlive: true } ? handler.GetTrackableTransform() : null;
        SetParent(childObj, parent, applyDefaultTransform);
    }

    /// <summary>Re-parents keeping the world pose; under a parent, optionally resets the local transform.</summary>
    public void SetParent(Node childObj, Node? parentOnj, bool applyDefaultTransform)
    {
        if (childObj is null || !childObj.IsAlive) return;
        if (parentOnj is not null && !parentOnj.IsAlive) parentOnj = null;
        childObj.SetParent(parentOnj, worldPositionStays: true);
        if (parentOnj is null || !applyDefaultTransform) return;
        childObj.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        childObj.LocalScale = Vector3.One;
    }
}
