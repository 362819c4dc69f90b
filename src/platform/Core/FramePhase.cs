namespace Kestrel.Platform;

/// <summary>The phases of one frame, in the order the loop runs them.</summary>
public enum FramePhase
{
    Idle,
    Clocks,
    Scenes,
    Tracking,
    Input,
    Start,
    Update,
    Tasks,
    Animation,
    LateUpdate,
    MainThreadQueue,
    Render,
    EndOfFrame,
    Destroy,
}
