using Kestrel.Dogs.Placement;
using Kestrel.Platform;

namespace Kestrel.Dogs.Flow;

/// <summary>Ends the scanning state once the box anchor is set.</summary>
public sealed class ScanningStateCommunicator : StateCommunicator
{
    [RuntimeState] public DogAnchoringHandler? dogAnchoringHandler;

    protected override void Awake()
    {
        dogAnchoringHandler = Engine.Current.Scenes.FindFirst<DogAnchoringHandler>(includeInactive: true);
        dogAnchoringHandler?.onDogAnchorSet?.AddListener(Complete);
    }

    protected override void OnDestroy() => dogAnchoringHandler?.onDogAnchorSet?.RemoveListener(Complete);

    public void ScanningStateChanged(bool scanned) => thisState?.CompleteState(scanned);

    /// <summary>Clears the scanning state's completion flag; nothing else.</summary>
    public void Scanned()
    {
        if (thisState is not null) thisState.stateComplete = false;
    }
}
