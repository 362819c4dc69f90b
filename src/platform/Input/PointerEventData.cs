using System.Numerics;

namespace Kestrel.Platform.Input;

/// <summary>The state of one pointer, handed to pointer event handlers. Positions are phone pixels (bottom-left origin).</summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>0 for the mouse and the first touch; further touches use their finger id.</summary>
    public int pointerId { get; }
    public InputButton button { get; internal set; } = InputButton.Left;
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>What is under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    /// <summary>What was under the pointer when it went down.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }
    /// <summary>The node that received the pointer-down (or that will get the click).</summary>
    public Node? pointerPress { get; internal set; }
    /// <summary>The node that got the pointer-down, even when it has no handler.</summary>
    public Node? rawPointerPress { get; internal set; }
    public Node? pointerDrag { get; internal set; }
    public Node? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>Real time of the last click.</summary>
    public float clickTime { get; internal set; }
    /// <summary>Set by a handler to tell later handlers the event was dealt with.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    /// <summary>True when the pointer moved in this frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"Pointer {pointerId} at {position} over {pointerCurrentRaycast}";
}
