/*
 * Ties the image tracking service to this component's enabled state and raises onTracked for
 * images that are really tracking. OnEnable starts a delayed subscription; OnDisable cancels it,
 * unsubscribes and turns the service off. DogAnchoringHandler reads the pose through
 * GetTrackableTransform during the callback, then disables this component.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Dogs.Placement;

/// <summary>Turns image tracking on while enabled and reports each tracked image, starting 3 s after it was enabled.</summary>
public sealed class ImageTargetManager : Component
{
    public const float ListenDelay = 3f;

    [RuntimeState] public ARTrackedImageManager? arTrackedImageManager;
    [RuntimeState] public ARTrackedImage? imageTarget;
    public CallbackList? onTracked = new();

    private FrameTask? _listen;
    /// <summary>
    /// True only while subscribed, so the listener is never added twice and Unsubscribe can run at
    /// any time.
    /// </summary>
    private bool _listening;

    protected override void Awake()
    {
        arTrackedImageManager = Engine.Current.Scenes.FindFirst<ARTrackedImageManager>(includeInactive: true);
        onTracked ??= new CallbackList();
    }

    protected override void OnEnable()
    {
        if (arTrackedImageManager is { IsAlive: true } service) service.Enabled = true;
        _listen = StartTask(ListenLater());
    }

    protected override void OnDisable()
    {
        // Disabling within the delay must end the wait, or the listener would be added while the
        // component is off.
        StopTask(_listen);
        Unsubscribe();
        if (arTrackedImageManager is { IsAlive: true } service) service.Enabled = false;
    }

    private IEnumerator ListenLater()
    {
        yield return Wait.Seconds(ListenDelay);
        if (arTrackedImageManager is { IsAlive: true } service && !_listening)
        {
            service.trackedImagesChanged.AddListener(OnTrackedImagesChanged);
            _listening = true;
        }
    }

    private void Unsubscribe()
    {
        if (!_listening) return;
        arTrackedImageManager?.trackedImagesChanged.RemoveListener(OnTrackedImagesChanged);
        _listening = false;
    }

    private void OnTrackedImagesChanged(ARTrackablesChanged<ARTrackedImage> changes)
    {
        foreach (var image in changes.added.Concat(changes.updated))
        {
            if (image.trackingState != TrackingState.Tracking) return;
            // Set before the event because listeners read it back through GetTrackableTransform.
            imageTarget = image;
            onTracked!.Invoke();
        }
    }

    /// <summary>The tracked image's first child (content's offset node) if it has one, else the image's node.</summary>
    public Node? GetTrackableTransform()
    {
        // Null until an image has tracked, and again once that image is gone; CreateAirAnchor then
        // makes no anchor.
        if (imageTarget is not { IsAlive: true } image) return null;
        return image.Node.ChildCount > 0 ? image.Node.GetChild(0) : image.Node;
    }
}
