using Kestrel.Platform;
using Kestrel.Platform.Input;

namespace Kestrel.Carving.Pumpkin;

/// <summary>While enabled, a tap on empty screen space (not on a control or the pumpkin) asks for the pumpkin to be placed in mid-air.</summary>
public sealed class PumpkinAirPositioner : Component
{
    public CallbackList onPumpkinPlaced = new();

    protected override void Update()
    {
        if (Input.touchCount == 0 || Input.GetTouch(0).phase != TouchPhase.Began) return;
        if (EventSystem.current is { } events && events.IsPointerOverGameObject(0)) return;
        PlacePumpkinMidAir();
    }

    public void PlacePumpkinMidAir() => onPumpkinPlaced.Invoke();
}
