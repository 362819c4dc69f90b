/*
 * Drives a complete dog through DogController and checks how touches, mode changes, the animator
 * and the teleport effect depend on each other. DogStage supplies the engine, camera and dog, and
 * each test alternates between calling the controller and advancing the clock. The central rule is
 * that a mode change is immediate while the dog is untouched, but after a touch it goes through
 * the teleport, which delays the change until the dog can't be seen. Several tests therefore tap
 * first just to get the slow path, or avoid tapping to get the quick one.
 */
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Content.Animation;
using Kestrel.Platform;

namespace Kestrel.Dogs.Tests.Modes;

/// <summary>A real world dog (rig, animator graph, teleport) driven through its controller's operations.</summary>
public sealed class DogControllerTests : IDisposable
{
    private readonly DogStage _s = new();
    private int _touches;

    /// <summary>
    /// The callback given to InitDog counts accepted touches only, which lets tests tell a tap that
    /// was ignored from one that was acted on.
    /// </summary>
    public DogControllerTests() => _s.Dog.InitDog(() => _touches++);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_double_tap_fires_the_touch_trigger_once_and_the_next_touch_waits_for_idle()
    {
        _s.Dog.OnDogTapped();
        // The second tap comes before the animator has run, so it is the dogIsReacting state and
        // not the animation that must hold it back.
        _s.Dog.OnDogTapped();
        _s.Host.Step();
        Assert.Equal(1, _touches);
        Assert.Equal(DogAnimatorGraph.Reactions[0], _s.State);
        // A trigger still set here would start another reaction as soon as the dog was idle again.
        Assert.False(_s.Dog.dogAnimator!.IsTriggerSet(DogAnimatorGraph.InteractTrigger));

        // Half a second in, the bark is still playing, so the tap that follows is dropped and the
        // count stays at 1. Advancing by the whole BarkLength afterwards is sure to pass its end.
        _s.Advance(0.5);
        _s.Dog.OnDogTapped();
        Assert.Equal(1, _touches);

        _s.Advance(DogMotions.BarkLength);
        Assert.Equal(DogAnimatorGraph.Idle, _s.State);
        Assert.False(_s.Dog.dogIsReacting);
        _s.Dog.OnDogTapped();
        _s.Host.Step();
        Assert.Equal(2, _touches);
        // Reactions are taken in turn, so the second accepted touch gives index 1, and the ignored
        // taps have not used up a place.
        Assert.Equal(DogAnimatorGraph.Reactions[1], _s.State);
    }

    [Fact]
    public void A_switch_without_a_touch_changes_mode_at_once_without_reset_or_teleport()
    {
        var coat = _s.Body.sharedMaterial;
        _s.Dog.ChangeMode(DogMode.pose);
        Assert.Equal(DogMode.pose, _s.Dog.CurrentMode);
        // No step has been taken yet, so these checks prove that the change happened inside the
        // call itself, with no transition left running.
        Assert.Null(_s.Dog.activeTransition);
        Assert.Same(coat, _s.Body.sharedMaterial);
        Assert.False(_s.Dog.dogAnimator!.IsTriggerSet(DogAnimatorGraph.InteractResetTrigger));
        _s.Host.Step();
        Assert.Equal(DogAnimatorGraph.Idle, _s.State);
    }

    [Fact]
    public void A_switch_after_a_touch_teleports_and_resets_while_the_dog_is_invisible()
    {
        var coat = _s.Body.sharedMaterial;
        _s.Dog.OnDogTapped();
        _s.Host.Step();
        _s.Dog.ChangeMode(DogMode.pose);
        Assert.Same(_s.Teleport.fadeMat, _s.Body.sharedMaterial);
        Assert.Same(_s.Teleport, _s.Dog.activeTransition);

        // The fade-out takes half a second, so at 0.25 s alpha is near 0.5 and the old mode and
        // reaction are still in place. At 0.6 s the dog is invisible, and mode, animator and the
        // interacted flag have all been reset. By 1.4 s the fade-in, which ends at about 1.25 s,
        // is over and the coat is back.
        _s.Advance(0.25);
        Assert.Equal(DogMode.interact, _s.Dog.CurrentMode);
        Assert.InRange(_s.FadeAlpha, 0.4f, 0.6f);
        Assert.Equal(DogAnimatorGraph.Reactions[0], _s.State);

        _s.Advance(0.35);
        Assert.Equal(DogMode.pose, _s.Dog.CurrentMode);
        Assert.Equal(0f, _s.FadeAlpha);
        Assert.Equal(DogAnimatorGraph.Idle, _s.State);
        Assert.False(_s.Dog.dogModes[0].data.interacted);

        _s.Advance(0.8);
        Assert.Same(coat, _s.Body.sharedMaterial);
        Assert.Equal(1f, _s.FadeAlpha);
        Assert.Null(_s.Dog.activeTransition);
        Assert.Empty(_s.Errors);
    }

    [Fact]
    public void A_second_request_during_the_effect_cancels_it_with_the_log_line_and_the_dog_fades_back()
    {
        var coat = _s.Body.sharedMaterial;
        _s.Dog.OnDogTapped();
        _s.Host.Step();
        _s.Dog.ChangeMode(DogMode.pose);
        // At 0.2 s the fade still has 0.6 of its level left. The cancelled effect then pauses for
        // about 0.3 s and fades in for 0.5 s, so advancing by 1.0 s covers it.
        _s.Advance(0.2);
        _s.Dog.ChangeMode(DogMode.interact);
        Assert.Equal(["There is an active transition. Don't change dog mode."], _s.Errors);
        Assert.Null(_s.Dog.activeTransition);

        _s.Advance(1.0);
        Assert.Equal(DogMode.interact, _s.Dog.CurrentMode);
        Assert.Same(coat, _s.Body.sharedMaterial);
        Assert.Equal(1f, _s.FadeAlpha);
        // The action that would have cleared the flag was cancelled along with the effect, so the
        // dog still counts as touched.
        Assert.True(_s.Dog.dogModes[0].data.interacted);
    }

    [Fact]
    public void In_pose_mode_a_touch_strikes_the_next_pose_and_holds_its_loop_until_the_reset()
    {
        _s.Dog.ChangeMode(DogMode.pose);
        _s.Dog.OnDogTapped();
        _s.Host.Step();
        Assert.Equal(DogAnimatorGraph.EnterState(DogAnimatorGraph.Poses[0]), _s.State);
        // The extra 0.1 s carries the dog past the end of the enter clip and into the loop. Unlike
        // a bark, the loop doesn't end by itself, so the dog is still reacting three seconds
        // later.
        _s.Advance(DogAnimatorGraph.PoseEnterLength + 0.1);
        Assert.Equal(DogAnimatorGraph.LoopState(DogAnimatorGraph.Poses[0]), _s.State);
        _s.Advance(3);
        Assert.Equal(DogAnimatorGraph.LoopState(DogAnimatorGraph.Poses[0]), _s.State);
        Assert.True(_s.Dog.dogIsReacting);

        _s.Dog.ChangeMode(DogMode.interact);
        // The dog was touched, so this change teleports, and 1.4 s lets it finish. The next change
        // follows no touch and is immediate, so the tap after it already lands in pose mode.
        _s.Advance(1.4);
        Assert.Equal(DogAnimatorGraph.Idle, _s.State);
        _s.Dog.ChangeMode(DogMode.pose);
        _s.Dog.OnDogTapped();
        _s.Host.Step();
        // The place in the list of poses outlives both the reset and the mode changes, which is
        // why the second pose comes next and not the first again.
        Assert.Equal(DogAnimatorGraph.EnterState(DogAnimatorGraph.Poses[1]), _s.State);
    }

    [Fact]
    public void A_click_on_the_dog_collider_is_a_touch()
    {
        var collider = _s.Dog.collider!.GetComponent<DogColliderEvents>()!;
        collider.OnPointerClick(new Kestrel.Platform.Input.PointerEventData(0));
        _s.Host.Step();
        Assert.Equal(1, _touches);
        Assert.Equal(DogAnimatorGraph.Reactions[0], _s.State);
    }

    [Fact]
    public void Entering_a_mode_shows_and_hides_its_nodes_and_hands_its_look_target_to_the_head()
    {
        var shown = new Node("Shown");
        var hidden = new Node("Hidden");
        shown.SetActive(false);
        var target = new Node("Target");
        // The mapping entry is edited in place before the mode is entered, because its nodes and
        // target are applied on entry.
        var pose = _s.Dog.modeMapping[DogMode.pose];
        pose.activate = [shown];
        pose.deactivate = [hidden];
        pose.lookAtTarget = target;
        _s.Dog.ChangeMode(DogMode.pose);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Same(target, _s.Dog.headController!.lookAtTarget);

        _s.Dog.ChangeMode(DogMode.interact);
        // This test gives the interact mode no target, and the head then gets the main camera's
        // node instead of keeping the pose target.
        Assert.Same(Kestrel.Platform.Rendering.Camera.main!.Node, _s.Dog.headController.lookAtTarget);
    }

    [Fact]
    public void A_mode_missing_from_the_data_is_logged_and_touches_then_find_no_mode()
    {
        // The cast makes a value that has no entry in the dog's mode data. The controller logs it
        // and leaves selectedData null, and the tap below must cope with that null without
        // throwing or starting a reaction.
        _s.Dog.ChangeMode((DogMode)7);
        Assert.Null(_s.Dog.selectedData);
        Assert.Equal(["Unable to find mode: 7"], _s.Errors);
        _s.Dog.OnDogTapped();
        Assert.False(_s.Dog.dogIsReacting);
    }

    [Fact]
    public void The_dog_turns_about_its_vertical_axis_only_to_face_the_camera()
    {
        _s.Dog.Node.Position = new System.Numerics.Vector3(1f, 0.2f, 1f);
        _s.Dog.LookAtMainCamera();
        var forward = _s.Dog.Node.Forward;
        // The camera is 1.2 above the dog's origin, so a full look-at would tilt the dog upwards.
        // Only the flat direction from (1, 1) to (0, 0) may count, and a dot product above 0.999
        // allows an error of about 2.5 degrees.
        Assert.Equal(0f, forward.Y, 4);
        var toCamera = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-1f, 0f, -1f));
        Assert.True(System.Numerics.Vector3.Dot(forward, toCamera) > 0.999f);
    }
}
