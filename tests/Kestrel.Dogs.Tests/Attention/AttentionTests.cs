/*
 * Tests what happens around a placed dog: whether the camera sees it, how its head follows a
 * target, and how touches, modes and the pose hint respond. The view tests build a real dog
 * through DogDisplayManager and move it relative to the camera, while the head tests use bare
 * nodes so that angles are exact. Results that develop over time, such as fades, blends and the
 * hint's delay, are reached by stepping the shared rig's host. A new rig is made for each test
 * case and disposed after it.
 */
using System.Numerics;
using Kestrel.Dogs.Attention;
using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Dogs.Tests.Support;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Physics;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Tests.Attention;

public sealed class AttentionTests : IDisposable
{
    private readonly DogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A world dog whose collider centre stands <paramref name="distance"/> metres straight ahead of the camera.</summary>
    private (DogInViewDetector Detector, DogDisplayManager Display, DogController Dog) DogAhead(float distance)
    {
        var node = new Node("Attention", _rig.Content);
        var display = node.AddComponent<DogDisplayManager>(d => d.dogData =
            [new DogData { dogTemplate = DogRig.DogTemplate(), dogUIData = new DogUIData { dogName = "Rex" } }]);
        var detector = node.AddComponent<DogInViewDetector>(d => d.dogDisplayManager = display);
        // Frames must pass before the button is used: buttonAction is not set in the data above
        // and is expected to be there once the display manager has started. Invoking it is what
        // creates worldDog.
        _rig.Host.StepFrames(2);
        display.dogData[0].dogUIData.buttonAction!();
        var dog = display.worldDog!;
        var camera = _rig.Camera.Node;
        // The collider's centre is 0.25 m above the dog's node, so the node is lowered by that
        // much to put the centre on the camera's forward line.
        dog.Node.Position = camera.Position + camera.Forward * distance - new Vector3(0f, 0.25f, 0f);
        return (detector, display, dog);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.2f, true)]
    public void The_dog_counts_as_seen_only_beyond_the_minimum_distance(float distance, bool seen)
    {
        var (detector, _, _) = DogAhead(distance);
        int reports = 0;
        detector.onDogInView!.AddListener(() => reports++);
        detector.SetDogInViewDetection(true);

        _rig.Host.StepFrames(3);

        Assert.Equal(seen ? 1 : 0, reports);
        // Detection switches itself off after reporting, which is why three frames give one
        // report. An unseen dog leaves it running.
        Assert.Equal(!seen, detector.detectDogInView);
    }

    [Fact]
    public void Anything_between_the_camera_and_the_dog_or_the_dog_off_screen_hides_it()
    {
        var (detector, _, dog) = DogAhead(2f);
        Assert.True(detector.CameraCanSeeDog());

        // The sphere stands halfway to the dog, on the line between camera and collider, so a
        // radius of 5 cm is enough to block the view.
        var wall = new Node("Wall", _rig.Content) { Position = _rig.Camera.Node.Position + _rig.Camera.Node.Forward * 1f };
        wall.AddComponent<SphereCollider>(c => c.radius = 0.05f);
        Assert.True(detector.CameraDogClipping());
        Assert.False(detector.CameraCanSeeDog());
        EngineObject.Destroy(wall);
        // The check waits a frame so that the destroyed wall is gone from the scene.
        _rig.Host.Step();
        Assert.True(detector.CameraCanSeeDog());

        // Five metres sideways at two metres ahead is about 68° off the view axis. The wall is
        // gone by now, so the view test alone must hide the dog.
        dog.Node.Position += _rig.Camera.Node.Right * 5f;
        Assert.False(detector.IsVisible(dog.collider!.Position, _rig.Camera));
        Assert.False(detector.CameraCanSeeDog());
    }

    [Fact]
    public void A_seen_dog_is_turned_to_the_camera_and_reported_once()
    {
        var (detector, _, dog) = DogAhead(2f);
        dog.Node.Rotation = MathX.Euler(0f, 90f, 0f);
        int reports = 0;
        detector.onDogInView!.AddListener(() => reports++);
        detector.SetDogInViewDetection(true);

        _rig.Host.StepFrames(5);

        Assert.Equal(1, reports);
        var toCamera = _rig.Camera.Node.Position - dog.Node.Position;
        // The height difference is removed because the dog turns on the spot and stays level; with
        // it, the angle could not come down to under 1°.
        toCamera.Y = 0f;
        Assert.True(MathX.Angle(dog.Node.Forward, toCamera) < 1f);
    }

    // ---- the head ---------------------------------------------------------------------------------

    private (DogHeadController Head, Node Target) Head()
    {
        var dog = new Node("Dog", _rig.Content);
        var axis = new Node("Cone Axis", dog);
        var neck = new Node("Neck", dog);
        var look = new Node("Look Direction", dog);
        new Node("Offset", look);
        var target = new Node("Target", _rig.Content);
        var head = dog.AddComponent<DogHeadController>(h =>
        {
            h.neck = neck;
            h.neckPrecessionAxis = axis;
            h.virtualDogLookDirection = look;
            h.lookAtTarget = target;
        });
        return (head, target);
    }

    /// <summary>
    /// Swings a point 2 m ahead around the vertical axis, so the argument is the angle between the
    /// dog's forward direction and the target.
    /// </summary>
    private static void PlaceAt(Node target, float degrees) =>
        target.Position = Vector3.Transform(new Vector3(0f, 0f, 2f), MathX.Euler(0f, degrees, 0f));

    [Fact]
    public void The_head_starts_following_inside_sixty_degrees_and_keeps_following_until_sixty_five()
    {
        var (head, target) = Head();
        head.HeadTrackingEnabled = true;
        // 62° lies between the two limits, so the answer depends on what the head was doing: at
        // rest it stays aligned, but after following a target at 30° it may go on. The gap keeps a
        // target near the limit from making the head flicker between both states.
        PlaceAt(target, 62f);
        _rig.Host.Step();
        Assert.True(head.isAligned);

        PlaceAt(target, 30f);
        _rig.Host.Step();
        Assert.False(head.isAligned);
        PlaceAt(target, 62f);
        Assert.True(head.CanMoveHead());
        PlaceAt(target, 66f);
        Assert.False(head.CanMoveHead());
    }

    [Fact]
    public void The_neck_blends_in_at_six_per_second_and_back_at_seven_until_aligned()
    {
        var (head, target) = Head();
        var neck = head.neck!;
        head.HeadTrackingEnabled = true;
        PlaceAt(target, 40f);
        _rig.Host.Step();
        float dt = (float)DogRig.Frame;
        float turned = MathX.Angle(Quaternion.Identity, neck.Rotation);
        // One frame covers a share of dt * 6 of the 40° turn. If a frame lasted 1/60 s, that would
        // be 40 * 0.1 = 4°.
        Assert.InRange(turned, 40f * dt * 6f - 0.05f, 40f * dt * 6f + 0.05f);

        head.HeadTrackingEnabled = false;
        float before = MathX.Angle(Quaternion.Identity, neck.Rotation);
        // The animation poses the neck straight each frame; the controller blends from where it was.
        neck.Rotation = Quaternion.Identity;
        _rig.Host.Step();
        float after = MathX.Angle(Quaternion.Identity, neck.Rotation);
        // On the way back a share of dt * 7 of the remaining angle is removed. With the same 1/60
        // s, 4° would shrink to about 3.5°.
        Assert.InRange(after, before * (1f - dt * 7f) - 0.05f, before * (1f - dt * 7f) + 0.05f);

        // Each frame takes off a fraction of what is left, so the return needs many frames. The
        // limit of 300 ends the loop if the head never aligns, and the assertion then fails.
        for (int i = 0; i < 300 && !head.isAligned; i++)
        {
            neck.Rotation = Quaternion.Identity;
            _rig.Host.Step();
        }
        Assert.True(head.isAligned);
    }

    // ---- interaction ----------------------------------------------------------------------------

    [Fact]
    public void Touching_the_dog_twice_fades_the_prompt_out_once_and_going_back_to_the_dogs_shows_it_again()
    {
        var node = new Node("Interaction", _rig.Content);
        var display = node.AddComponent<DogDisplayManager>();
        var promptNode = new Node("Prompt", _rig.Content);
        promptNode.AddComponent<CanvasGroup>();
        var prompt = promptNode.AddComponent<UIFader>();
        var manager = node.AddComponent<InteractionManager>(m =>
        {
            m.dogManager = display;
            m.interactPrompt = prompt;
        });
        int selects = 0;
        manager.onDogSelect.AddListener(() => selects++);
        _rig.Host.StepFrames(3);

        display.onDogInteraction!.Invoke();
        // Holding on to the running fade lets the second touch be checked by identity: a restarted
        // fade would put a different task here.
        var fade = prompt.fadeTask;
        display.onDogInteraction.Invoke();
        Assert.True(manager.Interacted);
        Assert.Same(fade, prompt.fadeTask);
        _rig.Host.StepSeconds(1);
        Assert.Equal(0f, promptNode.GetComponent<CanvasGroup>()!.alpha);

        // Returning to the selection clears Interacted, raises onDogSelect and fades the prompt
        // in, so the next dog gets its prompt again.
        manager.SelectDogButtonPressed();
        Assert.False(manager.Interacted);
        Assert.Equal(1, selects);
        _rig.Host.StepSeconds(1);
        Assert.Equal(1f, promptNode.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Switching_modes_runs_the_mode_lists_and_changes_the_mode_once()
    {
        var node = new Node("Interaction", _rig.Content);
        var manager = node.AddComponent<InteractionManager>(m => m.dogManager = node.AddComponent<DogDisplayManager>());
        var journal = new List<string>();
        manager.onPoseMode.AddListener(() => journal.Add("pose"));
        manager.onInteractMode.AddListener(() => journal.Add("interact"));
        _rig.Host.StepFrames(3);

        // The first call goes from interact to pose, the second asks for the mode already set and
        // must add nothing, and the reset returns to interact. The journal therefore holds two
        // entries for three calls.
        manager.SwitchInteractionState();
        manager.ChangeInteractionState(DogMode.pose);
        manager.ResetDogMode();

        Assert.Equal(["pose", "interact"], journal);
        Assert.Equal(DogMode.interact, manager.currentMode);
    }

    [Fact]
    public void The_pose_hint_shows_a_second_after_entering_pose_mode_unless_left_before_and_only_once()
    {
        var node = new Node("Hint", _rig.Content);
        var hint = node.AddComponent<PoseInstructions>();
        hint.EnterPoseMode();
        _rig.Host.StepSeconds(0.5);
        // Leaving at 0.5 s must cancel the wait: by the next check 1.5 s have gone by since
        // entering, so a timer left running would have shown the hint.
        hint.LeavePoseMode();
        _rig.Host.StepSeconds(1.0);
        Assert.False(hint.displayingInstructions);

        hint.EnterPoseMode();
        _rig.Host.StepSeconds(0.9);
        Assert.False(hint.displayingInstructions);
        _rig.Host.StepSeconds(0.2);
        Assert.True(hint.displayingInstructions);

        // The hint was shown and dismissed, so a further visit stays quiet even after 2 s. The
        // visit broken off earlier did not use up that single showing.
        hint.DisplayInstructions(false);
        hint.EnterPoseMode();
        _rig.Host.StepSeconds(2);
        Assert.False(hint.displayingInstructions);
    }
}
