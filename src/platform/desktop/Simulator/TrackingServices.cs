using Kestrel.Platform.AR;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// The main scene's AR session and tracking services, found once and looked up again only when
/// one is gone, so the panel, the overlay and the log need no scene search every frame.
/// </summary>
public sealed class TrackingServices
{
    private ARSession? _session;
    private ARTrackedImageManager? _images;
    private ARPlaneManager? _planes;
    private ARPointCloudManager? _clouds;
    private ARFaceManager? _faces;
    private ARAnchorManager? _anchors;

    public ARSession? Session => Find(ref _session);
    public ARTrackedImageManager? Images => Find(ref _images);
    public ARPlaneManager? Planes => Find(ref _planes);
    public ARPointCloudManager? Clouds => Find(ref _clouds);
    public ARFaceManager? Faces => Find(ref _faces);
    public ARAnchorManager? Anchors => Find(ref _anchors);

    private static T? Find<T>(ref T? cache) where T : Component
    {
        if (cache is { IsAlive: true }) return cache;
        cache = Engine.HasCurrent ? Engine.Current.Scenes.FindFirst<T>(includeInactive: true) : null;
        return cache;
    }
}
