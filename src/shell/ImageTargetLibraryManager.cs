using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

/// <summary>Points the main scene's image tracking at the content's reference library while enabled.</summary>
public sealed class ImageTargetLibraryManager : Component
{
    public bool activeOnLoad;
    public ReferenceImageLibrary? contentImageLibrary;
    public int maxNumberOfMovingImages = 1;
    public Node? trackedImageTemplate;
    public int defaultMovingImages = 1;
    public Node? defaultTrackedImageTemplate;

    private const string MissingServiceLine = "ImageTargetLibraryManager::ERROR: No access to arTrackedImageManagerScript";

    /// <summary>
    /// The main scene's own reference library, taken at enable and put back at disable, so the
    /// main scene keeps tracking its images after the content goes. Null: nothing was borrowed.
    /// </summary>
    [RuntimeState] private ReferenceImageLibrary? _mainLibrary;

    [RuntimeState] private bool _borrowed;

    /// <summary>The image tracking service found at the last enable.</summary>
    public ARTrackedImageManager? mainImageManager { get; private set; }

    protected override void OnEnable()
    {
        var service = GetComponent<AccessSceneData>()?.arTrackedImageManagerScript;
        if (service is null)
        {
            Log.Error(MissingServiceLine);
            return;
        }
        mainImageManager = service;
        service.Enabled = false;
        _mainLibrary = service.referenceLibrary;
        _borrowed = true;
        service.referenceLibrary = contentImageLibrary;
        service.requestedMaxNumberOfMovingImages = maxNumberOfMovingImages;
        service.template = trackedImageTemplate;
        service.Enabled = activeOnLoad;
    }

    /// <summary>Remembers a service's settings so that disabling restores them.</summary>
    public void StoreARTrackedImageData(ARTrackedImageManager trackingManager)
    {
        defaultMovingImages = trackingManager.currentMaxNumberOfMovingImages;
        defaultTrackedImageTemplate = trackingManager.template;
    }

    protected override void OnDisable()
    {
        var service = GetComponent<AccessSceneData>()?.arTrackedImageManagerScript;
        if (service is null)
        {
            Log.Error(MissingServiceLine);
            return;
        }
        // A service that was missing at enable was never borrowed: its settings are not ours to restore.
        if (!_borrowed) return;
        _borrowed = false;
        service.Enabled = false;
        service.referenceLibrary = _mainLibrary;
        _mainLibrary = null;
        service.requestedMaxNumberOfMovingImages = defaultMovingImages;
        service.template = defaultTrackedImageTemplate;
    }
}
