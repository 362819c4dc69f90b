/*
 * Plays curves, clips and animator state machines on a headless host and checks the poses, events
 * and states that result. Each test builds nodes and clips in code, steps the host and reads the
 * node's transform or what a helper component has recorded. A frame lasts 0.1 s, and the expected
 * values are worked out from that. The animator tests mostly share the Dog set-up, a looping idle
 * state and a short jump.
 */
using System.Numerics;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Animation;
using Anim = Kestrel.Platform.Animation.Animation;

namespace Kestrel.Platform.Tests.Animation;

public class AnimationTests : EngineTest
{
    /// <summary>Receives clip events by name, as content components do.</summary>
    private sealed class EventSink : Component
    {
        public readonly List<string> Heard = new();
        public void Ended() => Heard.Add("Ended");
        public void Begin() => Heard.Add("Begin");
        public void Mark(float at) => Heard.Add($"Mark {at}");
    }

    /// <summary>
    /// Added to a state as a template; each animator works on its own copy, so the log has to be
    /// read through GetBehaviour and not from the instance that was added.
    /// </summary>
    private sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> Log = new();
        public override void OnStateEnter(Animator a, AnimatorStateInfo i, int l) => Log.Add("enter " + i.name);
        public override void OnStateExit(Animator a, AnimatorStateInfo i, int l) => Log.Add("exit " + i.name);
    }

    /// <summary>
    /// Before the first key and after the last one the nearest key's value holds: 2 gives 10, not
    /// the 20 a continued line would.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 10f)]
    public void Linear_curves_interpolate_and_hold_outside_their_keys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    [Fact]
    public void Ease_curves_are_flat_at_both_ends_and_symmetric()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        // Staying below the straight line near the start shows that the curve sets off flat.
        Assert.True(c.Evaluate(0.05f) < 0.05f);
        Assert.Equal(1f - c.Evaluate(0.2f), c.Evaluate(0.8f), 4);
    }

    [Fact]
    public void A_once_clip_plays_to_its_end_fires_the_end_event_once_and_keeps_the_last_pose()
    {
        var node = new Node("Tray");
        var sink = node.AddComponent<EventSink>();
        var clip = new AnimationClip("Open").Curve("", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 2)).Event(1f, "Ended");
        clip.AddEvent(new AnimationEvent(0.5f, "Mark") { floatParameter = 0.5f });
        var player = node.AddComponent<Anim>(a => a.clip = clip);
        player.Play();
        Host.StepFrames(5);
        Assert.True(player.isPlaying);
        // Five frames are 0.5 s, half of a curve that rises to 2 in one second.
        Assert.Equal(1f, node.LocalPosition.Y, 3);
        Host.StepFrames(10);
        Assert.False(player.isPlaying);
        Assert.Equal(2f, node.LocalPosition.Y, 3);
        // Ten more frames run well past the end, yet the end event is heard once, and Mark, though
        // added later, comes first because it is earlier in time.
        Assert.Equal(["Mark 0.5", "Ended"], sink.Heard);
    }

    [Fact]
    public void Speed_zero_holds_a_frame_and_negative_speed_runs_back()
    {
        var node = new Node("Switch");
        var clip = new AnimationClip("Flip").Curve("", "localScale.x", AnimationCurve.Linear(0, 1, 1, 3));
        var player = node.AddComponent<Anim>(a => a.clip = clip);
        var state = player["Flip"]!;
        // The time is set before Play, which must keep it and not rewind; the clip then holds its
        // last frame at scale 3.
        state.time = state.length;
        state.speed = 0;
        player.Play("Flip");
        Host.StepFrames(3);
        Assert.True(player.isPlaying);
        Assert.Equal(3f, node.LocalScale.X, 3);
        state.speed = -1;
        Host.StepFrames(4);
        // Four frames back from 1 s leave 0.6 s, and 1 + 2 * 0.6 is 2.2. The next ten pass the
        // start, which ends playback at scale 1.
        Assert.Equal(2.2f, node.LocalScale.X, 3);
        Host.StepFrames(10);
        Assert.False(player.isPlaying);
        Assert.Equal(1f, node.LocalScale.X, 3);
    }

    [Fact]
    public void Euler_curves_on_one_node_combine_and_child_paths_resolve()
    {
        var root = new Node("Root");
        var arm = new Node("Arm", new Node("Body", root));
        // Each curve drives a single angle, so both have to be gathered into one rotation; writing
        // them one after the other could lose an angle.
        var clip = new AnimationClip("Turn")
            .Curve("Body/Arm", "localEulerAngles.x", AnimationCurve.Constant(0, 1, 100))
            .Curve("Body/Arm", "localEulerAngles.y", AnimationCurve.Constant(0, 1, 30));
        root.AddComponent<Anim>(a => { a.clip = clip; a.playAutomatically = true; });
        Host.StepFrames(3);
        var expected = MathX.Euler(100, 30, 0);
        // Compares rotations and not angles, since a pitch of 100 degrees can also be expressed by
        // other Euler angles.
        Assert.True(MathX.Angle(expected, arm.LocalRotation) < 0.1f);
    }

    /// <summary>
    /// Idle rises from 0 to 1 in a looping second and its speed is scaled by Rate. The Touched
    /// trigger leads to Jump, which holds height 5 for 0.5 s, fires Ended and returns to Idle after
    /// one full play. The returned recorder is the template, not the animator's copy.
    /// </summary>
    private (Node node, Animator animator, AnimatorController controller, Recorder recorder) Dog()
    {
        var idle = new AnimationClip("Idle") { wrapMode = WrapMode.Loop }.Curve("", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 1));
        var jump = new AnimationClip("Jump").Curve("", "localPosition.y", AnimationCurve.Constant(0, 0.5f, 5)).Event(0.5f, "Ended");
        var c = new AnimatorController("Dog")
            .AddParameter("Touched", AnimatorControllerParameterType.Trigger)
            .AddParameter("Rate", AnimatorControllerParameterType.Float, 1f);
        var recorder = new Recorder();
        var idleState = c.AddState("Idle", idle);
        idleState.behaviours.Add(recorder);
        idleState.speedParameter = "Rate";
        idleState.AddTransition("Jump").When(AnimatorConditionMode.If, "Touched");
        c.AddState("Jump", jump).AddTransition("Idle").AfterExitTime(1f);
        var node = new Node("Dog");
        node.AddComponent<EventSink>();
        var animator = node.AddComponent<Animator>(a => a.runtimeAnimatorController = c);
        return (node, animator, c, recorder);
    }

    [Fact]
    public void A_looping_state_fires_its_start_event_when_entered_and_at_every_loop()
    {
        var loop = new AnimationClip("Pant") { wrapMode = WrapMode.Loop, length = 0.25f }.Event(0f, "Begin");
        var c = new AnimatorController("Panting");
        c.AddState("Pant", loop);
        var node = new Node("Dog");
        var sink = node.AddComponent<EventSink>();
        node.AddComponent<Animator>(a => a.runtimeAnimatorController = c);
        Host.Step();
        Assert.Equal(["Begin"], sink.Heard);
        Host.StepSeconds(0.5);
        // After 0.6 s in all, the 0.25 s clip has wrapped at 0.25 and 0.5, which adds two events
        // to the one on entry.
        Assert.Equal(["Begin", "Begin", "Begin"], sink.Heard);
    }

    [Fact]
    public void Triggers_are_consumed_by_transitions_and_exit_times_return_to_idle()
    {
        var (node, animator, _, _) = Dog();
        Host.Step();
        var recorder = animator.GetBehaviour<Recorder>()!;
        Assert.Equal(["enter Idle"], recorder.Log);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetTrigger("Touched");
        Host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // Taking the transition uses up the trigger; if it stayed set, Idle would jump again as
        // soon as it returned.
        Assert.False(animator.IsTriggerSet("Touched"));
        Assert.Equal(5f, node.LocalPosition.Y, 3);
        // Six frames are 0.6 s, enough to outlast the 0.5 s jump.
        Host.StepFrames(6);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The recorder sits on Idle alone, so the jump shows only as the gap between leaving and
        // entering.
        Assert.Equal(["enter Idle", "exit Idle", "enter Idle"], recorder.Log);
        Assert.Equal(["Ended"], node.GetComponent<EventSink>()!.Heard);
    }

    [Fact]
    public void Behaviours_are_copied_per_animator_and_disabling_resets_the_machine()
    {
        var (_, a1, controller, template) = Dog();
        var a2 = new Node("Other Dog").AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        Host.Step();
        Assert.NotSame(a1.GetBehaviour<Recorder>(), a2.GetBehaviour<Recorder>());
        // The template stays empty because only the copies receive the callbacks.
        Assert.Empty(template.Log);

        a1.SetFloat("Rate", 3f);
        a1.Play("Jump");
        Host.Step();
        Assert.True(a1.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // Switching off and on drops both the current state and the parameter values, so Idle is
        // entered again and Rate is back at its default of 1.
        a1.Enabled = false;
        a1.Enabled = true;
        Host.Step();
        Assert.True(a1.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, a1.GetFloat("Rate"));

        a1.SetTrigger("Missing");
        Assert.Contains(LogSink.Errors, l => l.Contains("Animator::ERROR: 'Dog' has no trigger parameter 'Missing'"));
    }

    [Fact]
    public void Speed_parameters_scale_the_state_time()
    {
        var (node, animator, _, _) = Dog();
        Host.Step(); // enters idle and plays its first 0.1 s
        animator.SetFloat("Rate", 2f);
        Host.StepFrames(2);
        // The first frame gave 0.1 s, and two frames at double speed add 0.4 s, which makes 0.5 of
        // the one second clip.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(0.5f, node.LocalPosition.Y, 3);
    }
}
