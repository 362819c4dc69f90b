namespace Kestrel.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen in this frame.</summary>
    Began = 0,
    Moved = 1,
    Stationary = 2,
    /// <summary>The finger left the screen in this frame; the touch is gone next frame.</summary>
    Ended = 3,
    Canceled = 4,
}
