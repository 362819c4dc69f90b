/*
 * Exchanges the raycast template of the main scene's service for the content's while enabled, and
 * returns the saved one on disable.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

public sealed class ContentRaycastManager : ContentServiceManager<ARRaycastManager>
{
    public Node? raycastTemplate;
    public Node? defaultRaycastTemplate;

    protected override string MissingServiceLine => "ContentRaycastManager::ERROR: No access to arRaycastManagerScript";
    protected override bool FindsAccessOnCreation => true;
    protected override bool ChecksOnDisable => false;
    protected override ARRaycastManager? FindService(AccessSceneData access) => access.arRaycastManagerScript;
    /// <summary>
    /// Must run before ApplyContent, while the service still holds the main scene's template; in
    /// the other order the content's own template would be saved and then "restored".
    /// </summary>
    protected override void SaveDefaults(ARRaycastManager service) => defaultRaycastTemplate = service.template;
    protected override void ApplyContent(ARRaycastManager service) => service.template = raycastTemplate;
    protected override void RestoreDefaults(ARRaycastManager service) => service.template = defaultRaycastTemplate;
}
