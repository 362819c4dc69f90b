using Kestrel.Platform;
using Kestrel.Platform.Input;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Turns a press of the primary pointer and of the space key into events.</summary>
public class InputMapper : Component
{
    public ARPlayerEvent? onClick;
    public ARPlayerEvent? onSpace;

    protected override void Update()
    {
        bool touched = Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
        if (touched || Input.GetMouseButtonDown(0)) Emit(onClick);
        if (Input.GetKeyDown(KeyCode.Space)) Emit(onSpace);
    }

    private static void Emit(ARPlayerEvent? evt)
    {
        if (evt is null) return;
        Log.Info("Emitting " + evt.Name);
        evt.Emit();
    }
}
