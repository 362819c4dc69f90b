using Kestrel.Platform;
using System.Numerics;
using Kestrel.Platform.Input;

namespace Kestrel.Carving.Pumpkin;

/// <summary>While enabled, a tap on empty screen space (not on a control or the pumpkin) asks for the pumpkin to be placed in mid-air.</summary>
public sealed class PumpkinAirPositioner : Component
{
    public CallbackList onPumpkinPlaced = new();

    /// <summary>Where (screen pixels) the last placing tap landed; null until one has, or when placed without a tap.</summary>
    [RuntimeState] public Vector2? placedAt;

    protected override void Update()
    {
        if (Input.touchCount == 0 || Input.GetTouch(0).phase != TouchPhase.Began) return;
        if (EventSystem.current is { } events && events.IsPointerOverGameObject(0)) return;
        placedAt = Input.GetTouch(0).position;
        onPumpkinPlaced.Invoke();
    }

    /// <summary>Places the pumpkin without a tap: straight ahead of the camera.</summary>
    public void PlacePumpkinMidAir()
    {
        placedAt = null;
        onPumpkinPlaced.Invoke();
    }
}
