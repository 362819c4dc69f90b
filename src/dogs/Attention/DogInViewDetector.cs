using System.Numerics;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Attention;

/// <summary>
/// Notices when the user has found the dog with the camera: the dog is on screen, nothing is in
/// front of it and it is not too close. Then it turns the dog to the camera and reports once.
/// </summary>
public sealed class DogInViewDetector : Component
{
    public const float dogCameraMinDist = 1.1f;

    public DogDisplayManager? dogDisplayManager;
    public bool detectDogInView;
    public CallbackList? onDogInView = new();

    [RuntimeState] public DogController? activeDogController;
    [RuntimeState] public Node? dogCollider;
    [RuntimeState] public Camera? mainCamera;
    [RuntimeState] public Node? cameraTransform;

    protected override void Awake() => onDogInView ??= new CallbackList();

    protected override void Start()
    {
        dogDisplayManager?.onDogSelected?.AddListener(OnDogSelected);
        mainCamera = Camera.main;
        cameraTransform = mainCamera?.Node;
    }

    protected override void OnDestroy() => dogDisplayManager?.onDogSelected?.RemoveListener(OnDogSelected);

    public void SetDogInViewDetection(bool enabled) => detectDogInView = enabled;

    /// <summary>Takes the display manager's current world dog, whichever dog (or none) was announced.</summary>
    public void OnDogSelected(DogData? dog)
    {
        activeDogController = dogDisplayManager?.worldDog is { IsAlive: true } world ? world : null;
        dogCollider = activeDogController?.collider;
    }

    protected override void Update()
    {
        if (!detectDogInView || !CameraCanSeeDog()) return;
        detectDogInView = false;
        activeDogController?.LookAtMainCamera();
        Log.Info("DogInViewDetector: the dog is in view");
        onDogInView!.Invoke();
    }

    public bool CameraCanSeeDog()
    {
        if (!Live(ref mainCamera) || dogCollider is not { IsAlive: true } || !dogCollider.ActiveInHierarchy) return false;
        var p = dogCollider.Position;
        return IsVisible(p, mainCamera!) && !CameraDogClipping() && IsDogFarEnough();
    }

    /// <summary>Strictly inside the screen and in front of the camera.</summary>
    public bool IsVisible(Vector3 point, Camera camera)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f;
    }

    /// <summary>True when something other than the dog's collider is first on the way, or nothing is hit at all.</summary>
    public bool CameraDogClipping()
    {
        if (!Live(ref mainCamera) || dogCollider is not { IsAlive: true } target) return true;
        var from = mainCamera!.Node.Position;
        var direction = target.Position - from;
        if (direction.LengthSquared() < 1e-12f) return true;
        if (!Physics.Raycast(new Ray(from, Vector3.Normalize(direction)), out var hit)) return true;
        return !(hit.node == target || hit.node.IsChildOf(target));
    }

    public bool IsDogFarEnough()
    {
        if (!Live(ref mainCamera) || dogCollider is not { IsAlive: true } target) return false;
        return Vector3.DistanceSquared(mainCamera!.Node.Position, target.Position) > dogCameraMinDist * dogCameraMinDist;
    }

    private static bool Live(ref Camera? camera)
    {
        if (camera is not { IsAlive: true }) camera = Camera.main;
        return camera is not null;
    }
}
