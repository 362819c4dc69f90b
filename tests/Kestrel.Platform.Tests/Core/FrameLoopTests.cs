/*
 * Pins down the order of work within a frame: Update, tasks, LateUpdate, the main-thread queue,
 * end of frame, then destruction. The tests queue work or change the clock, advance the engine
 * with Host.Step or StepFrames, and compare the journal, the clocks or the logged errors. Nothing
 * runs between steps, so a test decides exactly which frame its work lands in.
 */
using System.Collections;
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Core;

public sealed class FrameLoopTests : EngineTest
{
    [Fact]
    public void Phases_run_update_tasks_late_update_queue_end_of_frame_then_destruction()
    {
        var a = new Node("a").AddComponent<Probe>();
        var b = new Node("b").AddComponent<Probe>();
        // This frame gets the Start calls out of the way, so the journal compared below holds one
        // ordinary frame.
        Host.Step();
        Journal.Clear();

        a.StartTask(Mark(null, "task"));
        a.StartTask(Mark(Wait.EndOfFrame, "eof"));
        Engine.MainThread.Post(_ => Journal.Write($"queue@{Engine.Phase}"), null);
        EngineObject.Destroy(b);
        Host.Step();

        Assert.Equal(
        [
            "a.Update", "b.Update", "task@Tasks", "a.LateUpdate", "b.LateUpdate", "queue@MainThreadQueue",
            "eof@EndOfFrame", "b.OnDisable", "b.OnDestroy",
        ], Journal.Lines);
    }

    /// <summary>
    /// The phase is read after the yield, so the line names the phase that resumed the task: Tasks
    /// for null, EndOfFrame for Wait.EndOfFrame.
    /// </summary>
    private IEnumerator Mark(object? wait, string label)
    {
        yield return wait;
        Journal.Write($"{label}@{Engine.Phase}");
    }

    [Fact]
    public void Clocks_follow_the_stepped_frame_time_with_scale_and_pause()
    {
        Host.StepFrames(3);
        Engine.Clock.TimeScale = 2;
        Host.StepFrames(2);
        Engine.Clock.Paused = true;
        Host.Step(0.25);

        Assert.Equal(6, Clock.FrameCount);
        // Default frames last 0.1 s, so real time is 5 * 0.1 + 0.25 = 0.75 and scaled time 3 * 0.1
        // + 2 * 0.2 + 0 = 0.7. The paused frame still counts.
        Assert.Equal(0.75, Engine.Clock.RealTimeAsDouble, 9);
        Assert.Equal(0.7, Engine.Clock.TimeAsDouble, 9);
        Assert.Equal(0f, Clock.DeltaTime);
        Assert.Equal(0.25f, Clock.UnscaledDeltaTime);
    }

    [Fact]
    public void Await_in_a_component_resumes_on_the_main_thread_in_the_queue_phase()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = new Node("waiter").AddComponent<AsyncWaiter>(w => w.work = gate.Task);
        int mainThread = Environment.CurrentManagedThreadId;
        Host.StepFrames(2);
        Assert.False(waiter.Resumed);

        var other = new Thread(gate.SetResult);
        other.Start();
        // After the join SetResult has returned, so the check below does not pass merely because
        // the thread was late.
        other.Join();
        Assert.False(waiter.Resumed); // nothing runs between frames
        Host.Step();

        Assert.True(waiter.Resumed);
        Assert.Equal(mainThread, waiter.ResumedThread);
        Assert.Equal(FramePhase.MainThreadQueue, waiter.ResumedPhase);
        Assert.Equal(3, waiter.ResumedFrame);
    }

    [Fact]
    public void A_continuation_posted_while_draining_waits_for_the_next_frame()
    {
        // If a drain also took work posted during it, a continuation that keeps posting itself
        // would never let the frame end.
        Engine.MainThread.Post(_ =>
        {
            Journal.Write($"first {Clock.FrameCount}");
            Engine.MainThread.Post(_ => Journal.Write($"second {Clock.FrameCount}"), null);
        }, null);
        Host.StepFrames(2);
        Assert.Equal(["first 1", "second 2"], Journal.Lines);
    }

    [Fact]
    public void A_throwing_continuation_is_logged_and_the_queue_goes_on()
    {
        Engine.MainThread.Post(_ => throw new InvalidOperationException("late fault"), null);
        Engine.MainThread.Post(_ => Journal.Write("after"), null);
        Host.Step();
        Assert.Equal(["after"], Journal.Lines);
        Assert.Contains(LogSink.Errors, e => e.StartsWith("MainThread::ERROR: continuation failed:") && e.Contains("late fault"));
    }
}
