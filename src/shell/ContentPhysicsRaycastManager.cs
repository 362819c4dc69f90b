using Kestrel.Platform;
using Kestrel.Platform.Input;

namespace Kestrel.Shell;

/// <summary>Sets which layers the AR camera's pointer raycaster hits while content is loaded.</summary>
public sealed class ContentPhysicsRaycastManager : ContentServiceManager<PhysicsRaycaster>
{
    public LayerMask raycastLayermask = LayerMask.Everything;
    public LayerMask defaultRaycastLayermask = LayerMask.Everything;

    // The error line names the sibling component; kept as it is because log readers match on it.
    protected override string MissingServiceLine => "ContentRaycastManager::ERROR: No access to physicsRaycasterScript";
    protected override bool FindsAccessOnCreation => true;
    protected override bool DisablesService => false;
    protected override bool ChecksOnDisable => false;
    protected override PhysicsRaycaster? FindService(AccessSceneData access) => access.physicsRaycasterScript;
    protected override void SaveDefaults(PhysicsRaycaster service) => defaultRaycastLayermask = service.eventMask;
    protected override void ApplyContent(PhysicsRaycaster service) => service.eventMask = raycastLayermask;
    protected override void RestoreDefaults(PhysicsRaycaster service) => service.eventMask = defaultRaycastLayermask;
}
