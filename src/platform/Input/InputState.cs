using System.Numerics;

namespace Kestrel.Platform.Input;

/// <summary>
/// The raw input of a frame as the host sees it: what is held down and where the pointer is.
/// Hosts (through an <see cref="IInputBackend"/>) or tests write it; <see cref="Input"/>
/// derives presses, releases and touch phases by comparing frames.
/// </summary>
public sealed class InputState
{
    /// <summary>Mouse position on the phone screen in phone pixels (bottom-left origin).</summary>
    public Vector2 mousePosition;
    /// <summary>True while the mouse is over the phone screen (hover reaches the UI only then).</summary>
    public bool mousePresent = true;
    /// <summary>Wheel movement in this frame (y: away from the user is positive).</summary>
    public Vector2 mouseScrollDelta;
    /// <summary>Left, right and middle buttons.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    public readonly HashSet<KeyCode> keys = new();
    /// <summary>Extra fingers beyond the mouse (ids 1 and up), for multi-touch.</summary>
    public readonly Dictionary<int, Vector2> fingers = new();

    public void SetMouseButton(int button, bool down) => mouseButtons[button] = down;

    public void SetKey(KeyCode key, bool down)
    {
        if (down) keys.Add(key);
        else keys.Remove(key);
    }

    /// <summary>Moves the mouse and sets the left button: the way a finger is simulated.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        mousePosition = position;
        mousePresent = true;
        mouseButtons[0] = down;
    }

    internal void CopyTo(InputState other)
    {
        other.mousePosition = mousePosition;
        other.mousePresent = mousePresent;
        other.mouseScrollDelta = mouseScrollDelta;
        Array.Copy(mouseButtons, other.mouseButtons, mouseButtons.Length);
        other.keys.Clear();
        other.keys.UnionWith(keys);
        other.fingers.Clear();
        foreach (var kv in fingers) other.fingers[kv.Key] = kv.Value;
    }
}
