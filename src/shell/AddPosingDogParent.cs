using Kestrel.Platform;

namespace Kestrel.Shell;

/// <summary>Hangs a copy of the posing parent under the AR camera at every enable.</summary>
public sealed class AddPosingDogParent : Component
{
    public const string ARCAMERA_NAME = "AR Camera";

    public Node? posingDogParentTemplate;

    protected override void OnEnable()
    {
        var camera = GetComponent<AccessSceneData>()?.arSessionOrigin?.Find(ARCAMERA_NAME);
        if (camera is null || posingDogParentTemplate is null) return;
        // The main scene's clean-up removes these copies once the content is unloaded.
        Node.Instantiate(posingDogParentTemplate, camera);
    }
}
