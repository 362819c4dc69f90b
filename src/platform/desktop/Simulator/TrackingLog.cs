/*
 * Start hooks listeners onto the session, image, plane and face services it finds at that moment,
 * and their change events then drive the log lines. Feature points are polled in Update instead,
 * by comparing the cloud's count with a rising list of marks. The fields remember what has already
 * been logged, so repeated updates of an unchanged image or a known plane stay silent.
 */
using Kestrel.Platform.AR;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// Writes what the AR services report to the log, so a person (or a script) can follow tracking
/// come up: session states, images, planes, faces and the feature-point count passing marks.
/// </summary>
public sealed class TrackingLog : Component
{
    /// <summary>
    /// Must stay in ascending order: Update walks it by index and stops at the first mark not yet
    /// reached.
    /// </summary>
    public static readonly int[] FeaturePointMarks = [50, 100, 250, 500, 1000, 2000, 4000];

    /// <summary>
    /// Index of the first mark not yet logged. It only grows, so a count that drops and rises again
    /// logs nothing twice.
    /// </summary>
    [RuntimeState] private int _nextMark;
    /// <summary>
    /// The last state logged for each image, dropped when the image is removed.
    /// </summary>
    [RuntimeState] private readonly Dictionary<TrackableId, TrackingState> _imageStates = new();
    [RuntimeState] private readonly HashSet<TrackableId> _updatedPlanes = new();
    [RuntimeState] private readonly TrackingServices _services = new();

    protected override void Start()
    {
        var session = _services.Session;
        session?.stateChanged.AddListener(e => Log.Info($"AR: session state {e.state}"));
        // The listener hears only later changes, so the state at start is logged here.
        if (session is not null) Log.Info($"AR: session state {session.state}");
        var images = _services.Images;
        images?.trackedImagesChanged.AddListener(OnImages);
        var planes = _services.Planes;
        planes?.planesChanged.AddListener(OnPlanes);
        var faces = _services.Faces;
        faces?.facesChanged.AddListener(c =>
        {
            foreach (var f in c.added) Log.Info($"AR: face added {f.trackableId}");
            foreach (var f in c.removed) Log.Info($"AR: face removed {f.trackableId}");
        });
    }

    private void OnImages(ARTrackablesChanged<ARTrackedImage> c)
    {
        foreach (var i in c.added)
        {
            _imageStates[i.trackableId] = i.trackingState;
            Log.Info($"AR: image '{i.referenceImage?.name}' added ({i.trackingState})");
        }
        foreach (var i in c.updated)
        {
            // An update with the same state as last time is skipped; an id without an entry falls
            // through and is logged.
            if (_imageStates.TryGetValue(i.trackableId, out var was) && was == i.trackingState) continue;
            _imageStates[i.trackableId] = i.trackingState;
            Log.Info($"AR: image '{i.referenceImage?.name}' {i.trackingState}");
        }
        foreach (var i in c.removed) _imageStates.Remove(i.trackableId);
    }

    private void OnPlanes(ARTrackablesChanged<ARPlane> c)
    {
        foreach (var p in c.added)
            Log.Info($"AR: plane added {p.trackableId} {p.alignment} {Readout.Number(p.size.X)} x {Readout.Number(p.size.Y)} m at height {Readout.Number(p.center.Y)} m");
        foreach (var p in c.updated)
            if (_updatedPlanes.Add(p.trackableId))
                Log.Info($"AR: plane updated {p.trackableId} {p.alignment} {Readout.Number(p.size.X)} x {Readout.Number(p.size.Y)} m");
        foreach (var p in c.removed) Log.Info($"AR: plane removed {p.trackableId}");
    }

    protected override void Update()
    {
        if (_nextMark >= FeaturePointMarks.Length) return;
        var clouds = _services.Clouds;
        if (clouds is null) return;
        int count = clouds.featurePointCount;
        // A loop, because one frame can pass several marks: a first count of 300 logs 50, 100 and
        // 250 and leaves the index at 3, waiting for 500.
        while (_nextMark < FeaturePointMarks.Length && count >= FeaturePointMarks[_nextMark])
        {
            Log.Info($"AR: feature points {FeaturePointMarks[_nextMark]}+ ({count})");
            _nextMark++;
        }
    }
}
