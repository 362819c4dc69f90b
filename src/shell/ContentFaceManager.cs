/*
 * Lends the main scene's face tracking to content: the base class switches the service off, then
 * saves and applies on enable, or restores on disable.
 */
using Kestrel.Platform;
using Kestrel.Platform.AR;

namespace Kestrel.Shell;

public sealed class ContentFaceManager : ContentServiceManager<ARFaceManager>
{
    public Node? faceTemplate;
    public int maxFaceCount = 1;
    public Node? defaultFaceTemplate;
    public int defaultMaxFaceCount = 1;

    protected override string MissingServiceLine => "ContentFaceManager::ERROR: No access to arFaceManagerScript";
    protected override ARFaceManager? FindService(AccessSceneData access) => access.arFaceManagerScript;

    protected override void SaveDefaults(ARFaceManager service)
    {
        defaultFaceTemplate = service.template;
        // Saves the current count, which RestoreDefaults later hands back as a request: with 1
        // current and maxFaceCount at 3, enabling saves 1 and requests 3, and disabling requests
        // 1.
        defaultMaxFaceCount = service.currentMaximumFaceCount;
    }

    protected override void ApplyContent(ARFaceManager service)
    {
        service.template = faceTemplate;
        service.requestedMaximumFaceCount = maxFaceCount;
    }

    protected override void RestoreDefaults(ARFaceManager service)
    {
        service.template = defaultFaceTemplate;
        service.requestedMaximumFaceCount = defaultMaxFaceCount;
    }
}
