/*
 * Turns a choice of dog into live instances. A frame after Start, InitDogData gives each dog an id
 * and a click action and hands the list to the grid. A click, or AutoSelectStartingDog, sets
 * selectedDog and leads to SpawnSelectedDog, which prepares the world dog, then the selfie dog,
 * then tells the listeners. A dog that is still alive is kept whatever the choice, so
 * ResetSelectedDog has to come before another dog can take its place.
 */
using System.Collections;
using Kestrel.Dogs.Selfie;
using Kestrel.Platform;

namespace Kestrel.Dogs.Selection;

/// <summary>
/// Keeps the list of dogs and the chosen one, builds the selection grid, and makes the world
/// dog (on the placement anchor) and the selfie dog (in the selfie container) of the choice.
/// </summary>
public sealed class DogDisplayManager : Component
{
    public int preSelectedDogIndex = 12;
    public DogData[] dogData = Array.Empty<DogData>();
    public DogSelectionManager? dogSelectionManager;
    public DogSelected? onDogSelected = new();
    public DogSpawned? onDogSpawned = new();
    /// <summary>Run whenever the world dog is touched.</summary>
    public CallbackList? onDogInteraction = new();
    /// <summary>Where the world dog is made: the placement anchor.</summary>
    public Node? trackedTarget;

    [RuntimeState] public DogController? worldDog;
    [RuntimeState] public DogFactory? dogFactory;
    [RuntimeState] public Dictionary<Guid, DogData> dogDictionary = new();
    [RuntimeState] public SelfieDogManager? selfieDogManager;
    [RuntimeState] public CameraMode? cameraMode;
    [RuntimeState] public bool spawnedStartingDog;
    [RuntimeState] public DogData? selectedDog;
    [RuntimeState] public DogSelfieController? selfieDog;

    protected override void Awake()
    {
        // Later calls use these lists without a null check, so empty fields are filled here.
        onDogSelected ??= new DogSelected();
        onDogSpawned ??= new DogSpawned();
        onDogInteraction ??= new CallbackList();
    }

    protected override void Start()
    {
        dogFactory = new DogFactory();
        selfieDogManager = Engine.Current.Scenes.FindFirst<SelfieDogManager>(includeInactive: true);
        cameraMode = Engine.Current.Scenes.FindFirst<CameraMode>(includeInactive: true);
        StartTask(InitNextFrame());
    }

    private IEnumerator InitNextFrame()
    {
        // The grid's own Start must have run first: DisplayDogData returns without building
        // anything while its layout group or button factory is missing.
        yield return null;
        InitDogData();
    }

    public void InitDogData()
    {
        dogDictionary.Clear();
        foreach (var dog in dogData)
        {
            var id = Guid.NewGuid();
            // The id belongs to one loop pass, so each action selects its own dog. Actions from an
            // earlier call carry ids no longer in the dictionary, and OnDogSelected ignores them.
            dog.dogUIData.buttonAction = () => OnDogSelected(id);
            dogDictionary[id] = dog;
        }
        // Comes after the loop because the grid reads buttonAction while it builds the buttons.
        dogSelectionManager?.DisplayDogData(dogData);
    }

    /// <summary>Chooses the pre-selected dog once per lifetime and spawns it a frame later.</summary>
    public void AutoSelectStartingDog()
    {
        if (spawnedStartingDog) return;
        // Set before the range check, so a bad index is reported once; ResetSelectedDog does not
        // clear it.
        spawnedStartingDog = true;
        if (preSelectedDogIndex < 0 || preSelectedDogIndex >= dogData.Length)
        {
            Log.Error($"DogDisplayManager::Error: no dog at the pre-selected index {preSelectedDogIndex}");
            return;
        }
        selectedDog = dogData[preSelectedDogIndex];
        StartTask(SpawnNextFrame());
    }

    private IEnumerator SpawnNextFrame()
    {
        yield return null;
        SpawnSelectedDog();
    }

    public void OnDogSelected(Guid id)
    {
        if (!dogDictionary.TryGetValue(id, out var dog)) return;
        selectedDog = dog;
        SpawnSelectedDog();
    }

    private void SpawnSelectedDog()
    {
        // Empty when ResetSelectedDog ran during the frame that SpawnNextFrame waits.
        if (selectedDog is null) return;
        Log.Info("DogDisplayManager: selected " + selectedDog.dogUIData.dogName);
        SetupWorldDog(selectedDog);
        SpawnSelfieDog(selectedDog);
        // Listeners run after both dogs are set up; onDogSpawned receives null if there is no
        // living world dog.
        onDogSelected!.Invoke(selectedDog);
        onDogSpawned!.Invoke(LiveWorldDog);
    }

    /// <summary>
    /// worldDog can still refer to a destroyed dog, so the methods here that act on the dog go
    /// through this check.
    /// </summary>
    private DogController? LiveWorldDog => worldDog is { IsAlive: true } d ? d : null;

    private void SetupWorldDog(DogData dog)
    {
        if (dog.dogTemplate is null)
        {
            Log.Error("DogDisplayManager::Error: the world template is empty for the dog " + dog.dogUIData.dogName);
            return;
        }
        if (LiveWorldDog is { } existing)
        {
            // The dog may have been hidden by SetWorldDogVisibility; choosing shows it again.
            existing.Node.SetActive(true);
            return;
        }
        // The lambda reads onDogInteraction at each touch, so a list assigned later is the one
        // invoked.
        worldDog = dogFactory!.InstantiateNewWorldDog(dog.dogTemplate, trackedTarget, () => onDogInteraction!.Invoke());
    }

    private void SpawnSelfieDog(DogData dog)
    {
        if (selfieDog is { IsAlive: true }) return;
        if (dog.dogSelfieTemplate is null)
        {
            Log.Error("DogDisplayManager::Error: the selfie template is empty for the dog " + dog.dogUIData.dogName);
            return;
        }
        // The container comes from CameraMode's Awake and is null when no AR camera was found
        // there or the container has been destroyed.
        if (cameraMode?.selfieAssets is not { } container)
        {
            Log.Error("DogDisplayManager::Error:Selfie Dog parent is null");
            return;
        }
        selfieDog = dogFactory!.InstantiateNewSelfieDog(dog.dogSelfieTemplate, container, dog.dogUIData.dogName);
        if (selfieDog is not null) selfieDogManager?.SetupSelfieDog(selfieDog);
    }

    /// <summary>Destroys both dogs, forgets the choice and announces that there is no dog.</summary>
    public void ResetSelectedDog()
    {
        if (LiveWorldDog is { } world) Destroy(world.Node);
        if (selfieDog is { IsAlive: true } selfie) Destroy(selfie.Node);
        // Destruction waits for the frame's end; clearing the fields lets a new choice in the same
        // frame make new dogs.
        worldDog = null;
        selfieDog = null;
        selectedDog = null;
        onDogSelected!.Invoke(null);
        onDogSpawned!.Invoke(null);
    }

    /// <summary>
    /// Takes effect for the next world dog made; a living one is not moved.
    /// </summary>
    public void OnImageTracked(Node target) => trackedTarget = target;

    public void SwitchDogMode(DogMode mode) => LiveWorldDog?.ChangeMode(mode);

    /// <summary>The world dog shows in the rear view and hides in the selfie view.</summary>
    public void SwitchCameraMode(CameraViewMode mode) => SetWorldDogVisibility(mode == CameraViewMode.Rear);

    /// <summary>
    /// Nothing is remembered when there is no dog: one made later starts active.
    /// </summary>
    public void SetWorldDogVisibility(bool visible) => LiveWorldDog?.Node.SetActive(visible);

    public void DisableWorldDog() => SetWorldDogVisibility(false);
}
