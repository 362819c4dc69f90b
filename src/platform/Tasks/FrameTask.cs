using System.Collections;

namespace Kestrel.Platform;

/// <summary>
/// Handle of a running frame task. A task is a stack of iterators: yielding another iterator
/// runs it nested, and the outer one resumes when it ends.
/// </summary>
public sealed class FrameTask
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitState wait;
    internal int resumeFrame;          // earliest frame in which the task may resume
    internal double resumeAt;          // clock value for timed waits
    internal Func<bool>? predicate;
    internal FrameTask? awaited;

    internal FrameTask(Component? owner) => Owner = owner;

    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;

    internal enum WaitState
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Predicate,
        Task,
    }
}
