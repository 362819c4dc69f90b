using System.Numerics;

namespace Kestrel.Platform.Input;

/// <summary>One finger on the phone screen in the current frame. Positions are phone pixels, bottom-left origin.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition;
    public TouchPhase phase;
    /// <summary>Seconds since the previous frame's update of this touch.</summary>
    public float deltaTime;
}
