/*
 * Puts the content's point cloud template on the main scene's service while enabled, through the
 * base class's save, apply and restore steps.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

public sealed class ContentPointCloudManager : ContentServiceManager<ARPointCloudManager>
{
    public Node? pointCloudTemplate;
    public Node? defaultPointCloudTemplate;

    protected override string MissingServiceLine => "ContentPointCloudManager::ERROR: No access to arPointCloudManagerScript";
    /// <summary>
    /// With the base flags unchanged, the access component is looked up at every enable, and a null
    /// result here logs MissingServiceLine on enable and on disable.
    /// </summary>
    protected override ARPointCloudManager? FindService(AccessSceneData access) => access.arPointCloudManagerScript;
    protected override void SaveDefaults(ARPointCloudManager service) => defaultPointCloudTemplate = service.template;
    protected override void ApplyContent(ARPointCloudManager service) => service.template = pointCloudTemplate;
    protected override void RestoreDefaults(ARPointCloudManager service) => service.template = defaultPointCloudTemplate;
}
