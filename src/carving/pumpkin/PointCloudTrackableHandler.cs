/*
 * Adds up the feature points under the point cloud service's node on each change report and raises
 * onSpaceMapped while the sum is above the threshold. The listener is attached in Start and stays
 * until OnDestroy. Enabling and disabling the component switches the service itself, not the
 * subscription.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Reports the space as mapped while the feature points seen exceed a threshold.</summary>
public sealed class PointCloudTrackableHandler : Component, ITrackableHandler
{
    /// <summary>How many feature points make the space count as mapped.</summary>
    public float thresholdFeaturePointCount = 150f;

    [RuntimeState] public ARPointCloudManager? aRPointCloudManager;

    public CallbackList onSpaceMapped = new();

    /// <summary>
    /// The service the listener was added to. FindService may later put another one in
    /// aRPointCloudManager, so removal has to go through this reference.
    /// </summary>
    private ARPointCloudManager? _subscribed;

    protected override void Awake() => FindService();

    protected override void Start()
    {
        if (FindService() is { } service)
        {
            service.pointCloudsChanged.AddListener(OnPointCloudsChanged);
            _subscribed = service;
        }
    }

    protected override void OnEnable() => SetActiveTracking(true);

    protected override void OnDisable() => SetActiveTracking(false);

    protected override void OnDestroy() => _subscribed?.pointCloudsChanged.RemoveListener(OnPointCloudsChanged);

    /// <summary>
    /// Keeps the stored service while it is live, otherwise looks it up through the scene; the
    /// result may be null, so callers check it.
    /// </summary>
    private ARPointCloudManager? FindService() =>
        aRPointCloudManager = CarvingSceneAccess.Live(aRPointCloudManager) ?? CarvingSceneAccess.Find(this)?.arPointCloudManagerScript;

    public void SetActiveTracking(bool isTrackingActive)
    {
        var service = FindService();
        if (service is null) return;
        // The points stop being drawn when mapping is over; enabling does not bring them back.
        if (!isTrackingActive) SetPointCloudVisibility(false);
        service.Enabled = isTrackingActive;
    }

    private void OnPointCloudsChanged(ARTrackablesChanged<ARPointCloud> changes)
    {
        if (!IsAlive || aRPointCloudManager is null) return;
        // Recounted from scratch, ignoring the reported changes: clouds of 80 and 71 points give
        // 151 and pass a threshold of 150, while exactly 150 does not.
        float total = 0f;
        foreach (var cloud in aRPointCloudManager.Node.GetComponentsInChildren<ARPointCloud>())
            if (cloud.positions is { } positions) total += positions.Length;
        // No earlier signal is remembered, so listeners hear this again on each report above the
        // threshold.
        if (total > thresholdFeaturePointCount) onSpaceMapped.Invoke();
    }

    /// <summary>Shows or hides the feature points of every point cloud.</summary>
    public void SetPointCloudVisibility(bool isVisible)
    {
        if (FindService() is not { } service) return;
        // Inactive nodes are included so that a cloud hidden at this moment does not keep its old
        // setting.
        foreach (var cloud in service.Node.GetComponentsInChildren<ARPointCloud>(includeInactive: true))
            foreach (var visualizer in cloud.Node.GetComponentsInChildren<ARPointCloudVisualizer>(includeInactive: true))
                visualizer.Enabled = isVisible;
    }

    public void OnTrackableFound() => onSpaceMapped.Invoke();

    /// <summary>
    /// This and the next two members throw, so code holding a plain ITrackableHandler must not call
    /// them on this handler.
    /// </summary>
    public void OnTrackableLost() => throw new NotImplementedException("PointCloudTrackableHandler reports only the space being mapped");

    public bool IsTracking() => throw new NotImplementedException("PointCloudTrackableHandler does not track a single reference");

    public Node? GetTrackableTransform() => throw new NotImplementedException("PointCloudTrackableHandler has no tracked node");
}
