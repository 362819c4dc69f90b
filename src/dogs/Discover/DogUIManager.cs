using Kestrel.Dogs.Selection;
using Kestrel.Platform;

namespace Kestrel.Dogs.Discover;

/// <summary>Keeps the discover panel showing the chosen dog; a reset selection leaves the last dog shown.</summary>
public class DogUIManager : Component
{
    public DogDisplayManager? dogManager;
    public DiscoverUI? discoverUI;

    protected override void Start()
    {
        dogManager = GetComponent<DogDisplayManager>();
        dogManager?.onDogSelected?.AddListener(OnDogSelected);
    }

    private void OnDogSelected(DogData? dog)
    {
        if (dog is not null) discoverUI?.UpdateDisplay(dog.dogUIData);
    }
}
