/*
 * Drives iterator-based tasks from two passes, one for ordinary waits and one for the end of the
 * frame. Start runs a routine at once up to its first wait; from then on Resume picks the tasks
 * whose wait is over and hands them to Advance, which steps the innermost iterator and records the
 * next wait on the task. Stopping only clears the task's running flag, and the next pass drops
 * such tasks from the list. There is no locking, so calls must not overlap across threads.
 */
using System.Collections;

namespace Kestrel.Platform;

/// <summary>Runs frame tasks at their resume points in the frame loop.</summary>
internal sealed class FrameTaskScheduler
{
    // Frame times like 1/60 do not add up exactly; a wait of 1 s ends in the frame that reaches it.
    private const double TimeEpsilon = 1e-6;

    private readonly Engine _engine;
    /// <summary>
    /// Kept in start order, which is also the resume order. Ended tasks stay here, and in Count,
    /// until a pass finishes.
    /// </summary>
    private readonly List<FrameTask> _tasks = new();
    /// <summary>
    /// Reused by each pass, so a pass must not be started from inside a task's step: it would
    /// change this list while it is being enumerated.
    /// </summary>
    private readonly List<FrameTask> _snapshot = new();

    public FrameTaskScheduler(Engine engine) => _engine = engine;

    public int Count => _tasks.Count;

    /// <summary>
    /// The first step runs before this returns, so a short routine may already be over when the
    /// caller gets its handle. The owner's state is checked only here; later passes look at the
    /// running flag alone.
    /// </summary>
    public FrameTask Start(Component? owner, IEnumerator routine)
    {
        var task = new FrameTask(owner);
        if (owner is not null && !owner.isLive)
        {
            Log.Error($"FrameTask::ERROR: cannot start a task on '{owner.Name}' ({owner.GetType().Name}): the component is not active and enabled");
            task.IsRunning = false;
            return task;
        }
        task.stack.Push(routine);
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    public void StopAll(Component owner)
    {
        // Only flags are set and nothing is removed, so a task may call this in the middle of a
        // pass; tasks not yet reached are then skipped.
        foreach (var t in _tasks)
            if (ReferenceEquals(t.Owner, owner)) t.IsRunning = false;
    }

    /// <summary>Resumes tasks waiting for a frame, a time, a condition or another task.</summary>
    public void ResumeFrameWaits() => Resume(endOfFrame: false);

    /// <summary>Resumes tasks waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        _snapshot.Clear();
        // A step may start tasks and so grow _tasks; iterating a copy allows that, and the
        // newcomers wait for a later pass.
        _snapshot.AddRange(_tasks);
        int frame = _engine.Clock.FrameCount;
        foreach (var task in _snapshot)
        {
            if (!task.IsRunning) continue;
            bool isEof = task.wait == FrameTask.WaitState.EndOfFrame;
            if (isEof != endOfFrame) continue;
            if (isEof)
            {
                if (frame < task.resumeFrame) continue;
            }
            else
            {
                if (frame < task.resumeFrame) continue;
                // A task waiting on another sees its end in this same pass only if the other comes
                // earlier in the list; otherwise it resumes in a later one.
                bool ready = task.wait switch
                {
                    FrameTask.WaitState.NextFrame => true,
                    FrameTask.WaitState.GameTime => _engine.Clock.TimeAsDouble >= task.resumeAt - TimeEpsilon,
                    FrameTask.WaitState.RealTime => _engine.Clock.RealTimeAsDouble >= task.resumeAt - TimeEpsilon,
                    FrameTask.WaitState.Predicate => Evaluate(task),
                    FrameTask.WaitState.Task => task.awaited is null || !task.awaited.IsRunning,
                    _ => true,
                };
                if (!ready) continue;
            }
            Advance(task);
        }
        _tasks.RemoveAll(t => !t.IsRunning);
    }

    /// <summary>
    /// A condition that throws ends its task and counts as not ready, so the error is logged once
    /// and the other tasks still get their turn.
    /// </summary>
    private static bool Evaluate(FrameTask task)
    {
        try
        {
            return task.predicate!();
        }
        catch (Exception e)
        {
            Log.Error($"FrameTask::ERROR: wait condition of {OwnerText(task)} failed: {e.Message}");
            task.IsRunning = false;
            return false;
        }
    }

    /// <summary>Runs the task until its next wait, or to its end.</summary>
    private void Advance(FrameTask task)
    {
        while (task.IsRunning)
        {
            if (task.stack.Count == 0)
            {
                task.IsRunning = false;
                return;
            }
            var top = task.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole task; the outer iterators are
                // not resumed and cannot catch it.
                Log.Error($"FrameTask::ERROR: task of {OwnerText(task)} failed: {e}");
                task.IsRunning = false;
                return;
            }
            if (!task.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                // The outer iterator continues within the same frame, so finishing a nested
                // routine costs no extra frame.
                task.stack.Pop();
                continue;
            }
            // The earliest frame for most waits: even a wait of zero seconds yielded in frame 7
            // resumes no sooner than frame 8.
            int next = _engine.Clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    Schedule(task, FrameTask.WaitState.NextFrame, next);
                    return;
                case WaitInstruction w:
                    switch (w.Kind)
                    {
                        case WaitKind.GameSeconds:
                            Schedule(task, FrameTask.WaitState.GameTime, next);
                            // Counted from the moment of the yield: one second yielded at 10.0
                            // gives 11.0, reached once the clock shows at least 10.999999.
                            task.resumeAt = _engine.Clock.TimeAsDouble + w.Duration;
                            break;
                        case WaitKind.RealSeconds:
                            Schedule(task, FrameTask.WaitState.RealTime, next);
                            task.resumeAt = _engine.Clock.RealTimeAsDouble + w.Duration;
                            break;
                        case WaitKind.EndOfFrame:
                            // Yielded during the end-of-frame pass itself: wait for the next frame's end.
                            Schedule(task, FrameTask.WaitState.EndOfFrame,
                                _engine.Phase == FramePhase.EndOfFrame ? next : _engine.Clock.FrameCount);
                            break;
                        case WaitKind.Until:
                            Schedule(task, FrameTask.WaitState.Predicate, next);
                            task.predicate = w.Predicate;
                            break;
                    }
                    return;
                case IEnumerator nested:
                    task.stack.Push(nested);
                    continue;
                case FrameTask other:
                    Schedule(task, FrameTask.WaitState.Task, next);
                    task.awaited = other;
                    return;
                case Task t:
                    Schedule(task, FrameTask.WaitState.Predicate, next);
                    // Failure and cancellation also count as completed and are not rethrown here;
                    // the routine has to inspect the task itself.
                    task.predicate = () => t.IsCompleted;
                    return;
                default:
                    Schedule(task, FrameTask.WaitState.NextFrame, next);
                    return;
            }
        }
    }

    /// <summary>
    /// Clears the previous wait's condition and awaited task, so callers must set theirs after this
    /// call, not before.
    /// </summary>
    private static void Schedule(FrameTask task, FrameTask.WaitState state, int frame)
    {
        task.wait = state;
        task.resumeFrame = frame;
        task.predicate = null;
        task.awaited = null;
    }

    private static string OwnerText(FrameTask task) =>
        task.Owner is null ? "the engine" : $"'{task.Owner.Name}' ({task.Owner.GetType().Name})";
}
