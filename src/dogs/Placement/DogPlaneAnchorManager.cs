using System.Numerics;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Dogs.Placement;

/// <summary>
/// The floor stage of placement: on every qualifying plane report, anchors the world dog on the
/// plane straight below it, replacing the earlier anchors.
/// </summary>
public sealed class DogPlaneAnchorManager : Component
{
    /// <summary>Metres within which a new hit counts as the spot the dog already stands on.</summary>
    public const float SameSpot = 0.01f;

    [RuntimeState] public DogDisplayManager? dogDisplayManager;
    [RuntimeState] public ARRaycastManager? raycastManager;
    [RuntimeState] public MidAirManager? midAirManager;
    [RuntimeState] public ARPlaneManager? planeManager;
    [RuntimeState] public FloorPlaneManager? floorPlaneManager;
    [RuntimeState] public DogController? selectedDogController;
    [RuntimeState] public Node? selectedDogRaycaster;
    [RuntimeState] public DogPlaneRaycaster? dogPlaneRaycaster;

    protected override void Start()
    {
        var scenes = Engine.Current.Scenes;
        dogDisplayManager = scenes.FindFirst<DogDisplayManager>(includeInactive: true);
        raycastManager = scenes.FindFirst<ARRaycastManager>(includeInactive: true);
        midAirManager = scenes.FindFirst<MidAirManager>(includeInactive: true);
        planeManager = scenes.FindFirst<ARPlaneManager>(includeInactive: true);
        floorPlaneManager = GetComponent<FloorPlaneManager>();
        dogPlaneRaycaster = new DogPlaneRaycaster(raycastManager);
        dogDisplayManager?.onDogSpawned?.AddListener(NewDogSelected);
        floorPlaneManager?.planesUpdated.AddListener(OnPlanesUpdated);
    }

    protected override void OnDestroy()
    {
        dogDisplayManager?.onDogSpawned?.RemoveListener(NewDogSelected);
        floorPlaneManager?.planesUpdated.RemoveListener(OnPlanesUpdated);
    }

    /// <summary>A new world dog; none forgets only the ray origin (the dog reference stays until the next dog).</summary>
    public void NewDogSelected(DogController? dog)
    {
        if (dog is null)
        {
            selectedDogRaycaster = null;
            return;
        }
        selectedDogController = dog;
        selectedDogRaycaster = dog.planeRaycastOrigin;
    }

    public void OnPlanesUpdated()
    {
        if (selectedDogController is not { IsAlive: true } dog || selectedDogRaycaster is not { IsAlive: true } origin) return;
        if (dogPlaneRaycaster is null || floorPlaneManager is null) return;
        if (!dogPlaneRaycaster.PlaneRaycastHit(origin.Position, floorPlaneManager.PlaneNormal(), out var hit, floorPlaneManager.minPlaneArea)) return;
        var plane = planeManager?.GetTrackable(hit.trackableId);
        if (plane is null || midAirManager is null) return;
        // Planes are reported every frame while they are refined: a dog already on its spot keeps its anchor.
        if (dog.Node.Parent?.GetComponent<ARAnchor>() is { IsAlive: true } current && current.attachedPlaneId == plane.trackableId &&
            Vector3.DistanceSquared(current.Node.Position, hit.pose.Position) < SameSpot * SameSpot) return;
        var anchor = midAirManager.AttachAnchorToGroundPlane(plane, hit.pose);
        if (anchor is null) return;
        if (dogDisplayManager is not null) dogDisplayManager.trackedTarget = anchor.Node;
        dog.Node.SetParent(anchor.Node, worldPositionStays: false);
        dog.Node.LocalPosition = Vector3.Zero;
        Log.Info($"DogPlaneAnchorManager: dog placed on plane {plane.trackableId} at {anchor.Node.Position}");
    }
}
