/*
 * Swaps the main scene's anchor template for the content's while enabled; the base class calls
 * these overrides, saving before it applies and restoring on disable.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

public sealed class ContentAnchorManager : ContentServiceManager<ARAnchorManager>
{
    public Node? anchorTemplate;
    public Node? defaultAnchorTemplate;

    protected override string MissingServiceLine => "ContentAnchorManager::ERROR: No access to arAnchorManagerScript";
    protected override ARAnchorManager? FindService(AccessSceneData access) => access.arAnchorManagerScript;
    protected override void SaveDefaults(ARAnchorManager service) => defaultAnchorTemplate = service.template;
    /// <summary>
    /// A null anchorTemplate is applied as it is, so the main scene's template does not stay in
    /// use.
    /// </summary>
    protected override void ApplyContent(ARAnchorManager service) => service.template = anchorTemplate;
    protected override void RestoreDefaults(ARAnchorManager service) => service.template = defaultAnchorTemplate;
}
