/*
 * Gives the main scene's plane tracking the content's template and detection mode while enabled,
 * and puts back the values saved at that enable when disabled.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

public sealed class ContentPlaneManager : ContentServiceManager<ARPlaneManager>
{
    public Node? planeTemplate;
    public PlaneDetectionMode detectionMode = PlaneDetectionMode.Horizontal;
    public Node? defaultPlaneTemplate;
    public PlaneDetectionMode defaultDetectionMode = PlaneDetectionMode.Horizontal;

    protected override string MissingServiceLine => "ContentPlaneManager::ERROR: No access to arPlaneManagerScript";
    /// <summary>
    /// The access component is looked up once, in Awake, and reused by each enable and disable, so
    /// one added later is not picked up.
    /// </summary>
    protected override bool FindsAccessOnCreation => true;
    /// <summary>
    /// A service missing on disable is passed over without an error line; the line on enable is
    /// still written.
    /// </summary>
    protected override bool ChecksOnDisable => false;
    protected override ARPlaneManager? FindService(AccessSceneData access) => access.arPlaneManagerScript;

    protected override void SaveDefaults(ARPlaneManager service)
    {
        defaultPlaneTemplate = service.template;
        defaultDetectionMode = service.currentDetectionMode;
    }

    protected override void ApplyContent(ARPlaneManager service)
    {
        service.template = planeTemplate;
        service.requestedDetectionMode = detectionMode;
    }

    protected override void RestoreDefaults(ARPlaneManager service)
    {
        service.template = defaultPlaneTemplate;
        service.requestedDetectionMode = defaultDetectionMode;
    }
}
