/*
 * Checks how frame tasks, iterators handed to StartTask, start, wait, resume, stop and fail while
 * the test steps the engine by hand. The constructor uses up frame 1, so the first step in a test
 * runs frame 2, and the expected frame numbers count from there. Frames writes the frame of each
 * resumption to the Journal, After runs a callback once a given wait is over, and FramesUntilDone
 * counts steps until a task ends. Tests use the shared _owner, or build their own node when the
 * owner itself must go away.
 */
using System.Collections;
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Tasks;

public sealed class FrameTaskTests : EngineTest
{
    private readonly Quiet _owner;

    public FrameTaskTests()
    {
        _owner = new Node("owner").AddComponent<Quiet>();
        Host.Step(); // frame 1, game time 0.1
        Journal.Clear();
    }

    /// <summary>
    /// Frames(n) writes n "frame" lines and needs one more resumption to write "end". Started in
    /// frame 1, Frames(2) gives frame 1, frame 2 and end 3.
    /// </summary>
    private IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Journal.Write($"frame {Clock.FrameCount}");
            yield return null;
        }
        Journal.Write($"end {Clock.FrameCount}");
    }

    /// <summary>
    /// The code after the yield runs in the step that ends the wait, so a callback reading
    /// Clock.FrameCount records the exact frame of the resumption.
    /// </summary>
    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>Steps until the task ends; the number of frames it took, or -1 when it did not end within 40.</summary>
    private int FramesUntilDone(FrameTask task)
    {
        // The check follows the step, so the smallest result is 1, even for a task that was
        // already over at the call.
        for (int n = 1; n <= 40; n++)
        {
            Host.Step();
            if (!task.IsRunning) return n;
        }
        return -1;
    }

    [Fact]
    public void Null_resumes_once_per_frame_and_the_task_runs_at_once_up_to_its_first_wait()
    {
        var task = _owner.StartTask(Frames(2));
        Assert.Equal(["frame 1"], Journal.Lines);
        Host.StepFrames(3);
        Assert.Equal(["frame 1", "frame 2", "end 3"], Journal.Lines);
        Assert.False(task.IsRunning);
        Assert.Equal(0, Engine.RunningTaskCount);
    }

    /// <summary>
    /// A step adds 0.1 s of real time, and 0.1 s × time scale of game time. For the 0.5 s wait,
    /// scale 2 gives 0.2, 0.4, 0.6 and ends on the third step, scale 0.5 needs 10, and a paused or
    /// zero-scale clock does not get there in 40. Real time takes 5 steps in each case.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.GameSeconds, 1f, false, 5)]
    [InlineData(WaitKind.GameSeconds, 2f, false, 3)]
    [InlineData(WaitKind.GameSeconds, 0.5f, false, 10)]
    [InlineData(WaitKind.GameSeconds, 1f, true, -1)]
    [InlineData(WaitKind.GameSeconds, 0f, false, -1)]
    [InlineData(WaitKind.RealSeconds, 1f, false, 5)]
    [InlineData(WaitKind.RealSeconds, 3f, false, 5)]
    [InlineData(WaitKind.RealSeconds, 1f, true, 5)]
    [InlineData(WaitKind.RealSeconds, 0f, false, 5)]
    public void Timed_waits_follow_their_clock(WaitKind kind, float timeScale, bool paused, int expectedFrames)
    {
        Engine.Clock.TimeScale = timeScale;
        Engine.Clock.Paused = paused;
        var wait = kind == WaitKind.GameSeconds ? Wait.Seconds(0.5f) : Wait.RealSeconds(0.5f);
        var task = _owner.StartTask(After(wait, () => { }));
        Assert.Equal(expectedFrames, FramesUntilDone(task));
    }

    [Fact]
    public void A_zero_second_wait_resumes_in_the_next_frame()
    {
        var task = _owner.StartTask(After(Wait.Seconds(0), () => { }));
        Assert.True(task.IsRunning);
        Assert.Equal(1, FramesUntilDone(task));
    }

    [Fact]
    public void End_of_frame_resumes_in_this_frame_after_rendering_and_again_in_the_next()
    {
        IEnumerator TwoEnds()
        {
            for (int i = 0; i < 2; i++)
            {
                yield return Wait.EndOfFrame;
                Journal.Write($"{Clock.FrameCount}@{Engine.Phase}");
            }
        }
        // Started from inside a frame (after LateUpdate) it still sees that frame's end.
        Engine.MainThread.Post(_ => _owner.StartTask(TwoEnds()), null);
        Host.StepFrames(3);
        // The second wait begins inside frame 2's own end-of-frame phase and must not be served by
        // it again, so it resumes in frame 3; the third step adds no line.
        Assert.Equal(["2@EndOfFrame", "3@EndOfFrame"], Journal.Lines);
    }

    [Fact]
    public void Until_is_checked_from_the_next_frame_and_resumes_in_the_frame_it_holds()
    {
        bool open = true;
        int checks = 0;
        int resumedIn = 0;
        _owner.StartTask(After(Wait.Until(() => { checks++; return open; }), () => resumedIn = Clock.FrameCount));
        Assert.Equal(0, checks);
        Host.Step();
        // The condition held from the start, yet starting the task did not evaluate it; a single
        // check in frame 2 is enough to resume.
        Assert.Equal((1, 2), (checks, resumedIn));

        open = false;
        var task = _owner.StartTask(After(Wait.Until(() => open), () => resumedIn = Clock.FrameCount));
        Host.StepFrames(3);
        Assert.True(task.IsRunning);
        open = true;
        Host.Step();
        // Frames 3 to 5 pass with the condition false. The lambda reads the captured variable, so
        // setting it lets frame 6 resume the task.
        Assert.Equal(6, resumedIn);
    }

    [Fact]
    public void A_throwing_wait_condition_is_logged_and_ends_only_its_task()
    {
        var bad = _owner.StartTask(After(Wait.Until(() => throw new InvalidOperationException("cond fault")), () => Journal.Write("bad resumed")));
        var good = _owner.StartTask(Frames(1));
        Host.Step();
        Assert.False(bad.IsRunning);
        Assert.Equal(["frame 1", "end 2"], Journal.Lines);
        Assert.Contains("FrameTask::ERROR: wait condition of 'owner' (Quiet) failed: cond fault", LogSink.Errors);
        Assert.False(good.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void For_waits_until_a_task_completed_on_another_thread_succeeds_or_fails(bool succeed)
    {
        var source = new TaskCompletionSource();
        int resumedIn = 0;
        _owner.StartTask(After(Wait.For(source.Task), () => resumedIn = Clock.FrameCount));
        Host.StepFrames(3);
        Assert.Equal(0, resumedIn);

        // Join completes the source before the next step begins, so the result does not depend on
        // thread timing: frames 2 to 4 saw it pending and frame 5 resumes.
        var worker = new Thread(() =>
        {
            if (succeed) source.SetResult();
            else source.SetException(new IOException("disk gone"));
        });
        worker.Start();
        worker.Join();
        Host.Step();
        // The same frame is expected for a faulted source: the failure ends the wait and the
        // iterator goes on, rather than having the exception thrown into it.
        Assert.Equal(5, resumedIn);
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        IEnumerator Outer()
        {
            Journal.Write($"outer {Clock.FrameCount}");
            yield return Frames(2);
            Journal.Write($"outer again {Clock.FrameCount}");
        }
        _owner.StartTask(Outer());
        Host.StepFrames(3);
        // Neither entering nor leaving the nested iterator costs a frame: its first line falls in
        // frame 1 with the outer one's, and the outer one goes on in frame 3, where the inner one
        // ended.
        Assert.Equal(["outer 1", "frame 1", "frame 2", "end 3", "outer again 3"], Journal.Lines);
    }

    [Fact]
    public void Yielding_a_running_task_waits_for_it()
    {
        var inner = _owner.StartTask(Frames(3));
        int resumedIn = 0;
        _owner.StartTask(After(inner, () => resumedIn = Clock.FrameCount));
        Host.StepFrames(3);
        Assert.Equal(4, resumedIn);
        Assert.Equal("end 4", Journal.Lines[^1]);
    }

    [Fact]
    public void A_stopped_task_never_resumes_even_when_stopped_from_inside()
    {
        var task = _owner.StartTask(Frames(5));
        Host.Step();
        task.Stop();
        Host.StepFrames(3);
        Assert.Equal(["frame 1", "frame 2"], Journal.Lines);

        FrameTask? self = null;
        IEnumerator StopsItself()
        {
            // StartTask runs the iterator up to here before it returns, so self is still null
            // until this wait has passed.
            yield return null;
            self!.Stop();
            // Stop does not break off the code that is running; the iterator goes on to this yield
            // and is not resumed from it.
            yield return null;
            Journal.Write("after stop");
        }
        self = _owner.StartTask(StopsItself());
        Host.StepFrames(3);
        Assert.DoesNotContain("after stop", Journal.Lines);
        Assert.Equal(0, Engine.RunningTaskCount);
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate node")]
    [InlineData("deactivate parent")]
    [InlineData("destroy component")]
    [InlineData("destroy node")]
    public void Tasks_stop_when_their_owner_goes_and_stay_stopped_when_it_returns(string how)
    {
        var parent = new Node("parent");
        var node = new Node("child", parent);
        var owner = node.AddComponent<Probe>();
        var task = owner.StartTask(Frames(10));
        Host.Step();

        switch (how)
        {
            case "disable component": owner.Enabled = false; break;
            case "deactivate node": node.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy component": EngineObject.Destroy(owner); break;
            case "destroy node": EngineObject.Destroy(node); break;
        }
        Host.Step();
        // All three switches go back on, so a task that was merely suspended would resume in the
        // next two steps and raise the count.
        owner.Enabled = true;
        node.SetActive(true);
        parent.SetActive(true);
        Host.StepFrames(2);

        Assert.False(task.IsRunning);
        // Destruction waits for the end of the frame, so the task still ran once in that frame.
        int expected = how.StartsWith("destroy") ? 3 : 2;
        Assert.Equal(expected, Journal.Lines.Count(l => l.StartsWith("frame")));
    }

    [Fact]
    public void A_task_cannot_start_on_a_disabled_component()
    {
        _owner.Enabled = false;
        var task = _owner.StartTask(Frames(1));
        Assert.False(task.IsRunning);
        Assert.Empty(Journal.Lines);
        Assert.Contains("FrameTask::ERROR: cannot start a task on 'owner' (Quiet): the component is not active and enabled", LogSink.Errors);
    }

    [Fact]
    public void A_throwing_task_is_logged_and_others_keep_running()
    {
        IEnumerator Fails()
        {
            // The yield puts the exception in frame 2, while the engine steps its tasks, and not
            // inside the StartTask call.
            yield return null;
            throw new InvalidOperationException("task fault");
        }
        var bad = _owner.StartTask(Fails());
        var good = _owner.StartTask(Frames(2));
        Host.StepFrames(2);
        Assert.False(bad.IsRunning);
        Assert.Contains("end 3", Journal.Lines);
        Assert.Contains(LogSink.Errors, e => e.StartsWith("FrameTask::ERROR: task of 'owner' (Quiet) failed:") && e.Contains("task fault"));
        Assert.False(good.IsRunning);
    }
}
