using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Dogs.Placement;

/// <summary>Keeps the detected planes and tells when the ground exists and the planes changed.</summary>
public sealed class FloorPlaneManager : Component
{
    /// <summary>Square metres a plane must exceed (width × length) to count as ground.</summary>
    public float minPlaneArea = 2f;
    public CallbackList planesUpdated = new();
    [RuntimeState] public ARPlaneManager? planeManager;
    [RuntimeState] public List<ARPlane> arPlanes = new();
    [RuntimeState] public bool FoundGround;

    public bool foundGround => FoundGround;

    protected override void Start()
    {
        planeManager = Engine.Current.Scenes.FindFirst<ARPlaneManager>(includeInactive: true);
        planeManager?.planesChanged.AddListener(OnPlanesChanged);
        SetActiveTracking(true);
        KnowCurrentPlanes();
    }

    protected override void OnEnable()
    {
        // Start enables the service the first time; later enables do it here.
        if (planeManager is null) return;
        SetActiveTracking(true);
        KnowCurrentPlanes();
    }

    /// <summary>
    /// Planes the service found before this component listened (the floor seen while the user
    /// chose a dog) are reported as updates from then on, never as added: they are taken in here.
    /// </summary>
    private void KnowCurrentPlanes()
    {
        if (planeManager is not { IsAlive: true } service) return;
        bool any = false;
        foreach (var plane in service.trackables.Values)
        {
            if (!plane.IsAlive || arPlanes.Contains(plane)) continue;
            arPlanes.Add(plane);
            any = true;
        }
        if (any) FoundGround = LargePlaneExists();
    }

    protected override void OnDisable() => SetActiveTracking(false);

    protected override void OnDestroy() => planeManager?.planesChanged.RemoveListener(OnPlanesChanged);

    public void SetActiveTracking(bool active)
    {
        if (planeManager is { IsAlive: true } service) service.Enabled = active;
    }

    private void OnPlanesChanged(ARTrackablesChanged<ARPlane> changes)
    {
        arPlanes.AddRange(changes.added);
        foreach (var removed in changes.removed) arPlanes.Remove(removed);

        bool recheck = changes.updated.Count > 0 || (FoundGround ? changes.removed.Count > 0 : changes.added.Count > 0);
        if (!recheck && !FoundGround) return;
        if (recheck)
        {
            FoundGround = LargePlaneExists();
            if (!FoundGround) return;
        }
        if (changes.added.Count > 0 || changes.updated.Count > 0) planesUpdated.Invoke();
    }

    public bool LargePlaneExists() => arPlanes.Any(p => p.IsAlive && p.size.X * p.size.Y > minPlaneArea);

    /// <summary>The normal of the first known plane, or zero without one.</summary>
    public Vector3 PlaneNormal() => arPlanes.Count > 0 && arPlanes[0].IsAlive ? arPlanes[0].normal : Vector3.Zero;
}
