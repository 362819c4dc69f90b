using Kestrel.Dogs.Selection;

namespace Kestrel.Dogs.Flow;

/// <summary>Ends the selecting state when a dog is chosen, even in advance; a reset clears the flag.</summary>
public sealed class SelectionStateCommunicator : StateCommunicator
{
    public DogDisplayManager? dogDisplayManager;

    protected override void Start()
    {
        dogDisplayManager ??= GetComponent<DogDisplayManager>();
        dogDisplayManager?.onDogSelected?.AddListener(OnDogSelected);
    }

    protected override void OnDestroy() => dogDisplayManager?.onDogSelected?.RemoveListener(OnDogSelected);

    private void OnDogSelected(DogData? dog) => thisState?.CompleteState(dog is not null);
}
