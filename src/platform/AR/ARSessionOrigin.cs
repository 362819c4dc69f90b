using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.AR;

/// <summary>
/// The origin of session space: holds the tracking services, the AR camera among its
/// descendants, and the child "Trackables" under which every trackable node is made.
/// </summary>
public sealed class ARSessionOrigin : Component
{
    public const string TrackablesName = "Trackables";

    public Camera? camera;

    public Node trackablesParent
    {
        get
        {
            var t = Node.Find(TrackablesName);
            if (t is null)
            {
                t = new Node(TrackablesName, Node);
            }
            return t;
        }
    }

    protected override void Awake()
    {
        camera ??= Node.GetComponentInChildren<Camera>(includeInactive: true);
        _ = trackablesParent;
    }
}
