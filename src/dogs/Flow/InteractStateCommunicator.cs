using Kestrel.Dogs.Attention;

namespace Kestrel.Dogs.Flow;

/// <summary>Leaves the interacting state by "select_dog" when the user goes back to the dogs; offers the rescan exit.</summary>
public sealed class InteractStateCommunicator : StateCommunicator
{
    public string onDogSelectId = "select_dog";
    public string onRescanId = "rescan_box";
    public InteractionManager? interactionManager;

    protected override void Start()
    {
        interactionManager ??= GetComponent<InteractionManager>();
        interactionManager?.onDogSelect.AddListener(SelectDog);
    }

    protected override void OnDestroy() => interactionManager?.onDogSelect.RemoveListener(SelectDog);

    private void SelectDog() => ExitWithId(onDogSelectId);

    public void RescanBox() => ExitWithId(onRescanId);
}
