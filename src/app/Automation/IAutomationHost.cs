using System.Numerics;

namespace Kestrel.App.Automation;

/// <summary>What a script can do to the running application. Screen points are phone pixels, origin bottom-left.</summary>
public interface IAutomationHost
{
    /// <summary>Puts the phone at a position looking at a point.</summary>
    void PlacePhone(Vector3 position, Vector3 lookAt);

    /// <summary>Moves the phone by a delta in its own frame (x right, y up, z forward).</summary>
    void MovePhone(Vector3 localDelta);

    /// <summary>Turns the phone by yaw (about world up) and pitch (about its right axis), in degrees.</summary>
    void TurnPhone(float yawDegrees, float pitchDegrees);

    Vector3 PhonePosition { get; }

    void PointerDown(Vector2 screenPoint);
    void PointerMove(Vector2 screenPoint);
    void PointerUp(Vector2 screenPoint);

    /// <summary>Presses and releases a key by name (for example "F1", "H", "C").</summary>
    bool PressKey(string key, out string? error);

    /// <summary>The screen point at the centre of the named node (a UI element or a visible 3D object).</summary>
    bool TryGetNodeScreenPoint(string nodeName, out Vector2 screenPoint, out string? error);

    bool LoadDrawing(string file, out string? error);
    bool LoadSampleDrawing(int index, out string? error);

    /// <summary>Saves the phone screen's pixels as PNG.</summary>
    bool Screenshot(string file, out string? error);

    /// <summary>Saves the whole window as last shown (phone view, overlays, side panel) as PNG.</summary>
    bool WindowScreenshot(string file, out string? error);

    /// <summary>Every log line written since the run started.</summary>
    IReadOnlyList<string> LogLines { get; }
}
