/*
 * Builds the animator controller for one dog from DogMotions, which supplies poses over time, and
 * DogClipBuilder, which samples them into clips. Idle is the hub: a trigger together with an
 * integer parameter picks the reaction or pose, and entering that state advances the integer for
 * the next touch. Reactions return to idle when their clip ends, while a pose passes from its
 * enter clip to a loop that waits for a reset trigger. A dog that is not the world dog gets idle
 * alone.
 */
using Kestrel.Dogs.Content.Audio;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Audio;

namespace Kestrel.Dogs.Content.Animation;

/// <summary>
/// A dog's animator: "Idle" (breathing, wagging, blinking, an ear flick); in interact mode a touch
/// fires "Interact" and the dog barks, jumps or rolls over, in turn, then idles again; in pose mode
/// a touch fires "Pose" and the dog takes the next of four poses, entering it and then holding its
/// loop until the mode is left, when "PoseReset" (or "InteractReset") sends it back to idle.
/// </summary>
public static class DogAnimatorGraph
{
    public const string Idle = "Idle";
    public const string InteractTrigger = "Interact", InteractResetTrigger = "InteractReset";
    public const string PoseTrigger = "Pose", PoseResetTrigger = "PoseReset";
    public const string ReactionParameter = "Reaction", PoseParameter = "PoseIndex";

    /// <summary>
    /// The position in each array is the value its integer parameter must have, and Build pairs
    /// clips, loops and lengths by the same index, so reordering names means reordering those
    /// arrays too.
    /// </summary>
    public static readonly string[] Reactions = ["Bark", "Jump", "Roll Over"];
    public static readonly string[] Poses = ["Sit", "Lie Down", "Beg", "Paw Raise"];

    public static string EnterState(string pose) => pose + " Enter";
    public static string LoopState(string pose) => pose + " Loop";

    /// <summary>States in which the head may follow its target (idle and the pose loops).</summary>
    public static IEnumerable<string> HeadTrackingStates => Poses.Select(LoopState).Prepend(Idle);

    public const float PoseEnterLength = 0.8f;

    public static AnimatorController Build(string dogName, DogMotions m, DogSoundSet? sounds, bool worldDog)
    {
        var c = new AnimatorController(dogName + " Animator") { defaultState = Idle };
        // DogClipBuilder adds each pose's hips offset to this rest position, since the clips key
        // the hips' local position and not an offset.
        var hips = m.HipsRest;
        var idle = c.AddState(Idle, DogClipBuilder.Build(dogName + " Idle", DogMotions.IdleLength, m.Idle, hips, loop: true));
        idle.behaviours.Add(new DogIdleState());
        idle.behaviours.Add(new HeadTrackingState());
        if (!worldDog) return c;

        c.AddParameter(InteractTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(InteractResetTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(PoseTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(PoseResetTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(ReactionParameter, AnimatorControllerParameterType.Int)
            .AddParameter(PoseParameter, AnimatorControllerParameterType.Int);

        var bark = DogClipBuilder.Build(dogName + " Bark", DogMotions.BarkLength, m.Bark, hips, loop: false);
        var jump = DogClipBuilder.Build(dogName + " Jump", DogMotions.JumpLength, m.Jump, hips, loop: false);
        var roll = DogClipBuilder.Build(dogName + " Roll Over", DogMotions.RollLength, m.RollOver, hips, loop: false);
        if (sounds is not null)
        {
            // Each sound starts 0.03 s ahead of its bark time, at 0.22, 0.62 and 1.02, just before
            // the jaw begins to open at 0.23, 0.63 and 1.03.
            foreach (float at in DogMotions.BarkTimes) bark.AddEvent(Sound(at - 0.03f, sounds.bark));
            jump.AddEvent(Sound(DogMotions.JumpTakeOff - 0.05f, sounds.yip));
            // Falls between the end of the roll at 1.95 s and the start of getting up at 2.05 s.
            roll.AddEvent(Sound(2.0f, sounds.pant));
        }
        AnimationClip[] reactionClips = [bark, jump, roll];
        for (int i = 0; i < Reactions.Length; i++)
        {
            var s = c.AddState(Reactions[i], reactionClips[i]);
            // Entering Roll Over with Reaction at 2 sets it to (2 + 1) % 3 = 0, so the next touch
            // barks.
            s.behaviours.Add(new DogCycleParameter { parameter = ReactionParameter, count = Reactions.Length });
            s.AddTransition(Idle).AfterExitTime(1f);
            idle.AddTransition(Reactions[i]).When(AnimatorConditionMode.If, InteractTrigger).When(AnimatorConditionMode.Equals, ReactionParameter, i);
        }

        Func<float, DogPose>[] loops = [m.SitLoop, m.LieLoop, m.BegLoop, m.PawLoop];
        // Each length holds whole cycles of its loop's waves, so the last frame meets the first:
        // lying breathes at 0.25 Hz and needs 4 s, sitting breathes at 0.5 Hz and fits in 2 s.
        float[] loopLengths = [2f, 4f, 4f, 2f];
        for (int i = 0; i < Poses.Length; i++)
        {
            string pose = Poses[i];
            // The enter motion eases from rest to the loop's pose at time 0 and reaches it at
            // PoseEnterLength, so the change to the loop clip shows no jump.
            var enterClip = DogClipBuilder.Build($"{dogName} {pose} Enter", PoseEnterLength, m.Enter(loops[i], PoseEnterLength), hips, loop: false);
            var loopClip = DogClipBuilder.Build($"{dogName} {pose} Loop", loopLengths[i], loops[i], hips, loop: true);
            if (sounds is not null)
            {
                // These literals must match the names in Poses; a renamed pose would lose its
                // sound without an error.
                if (pose == "Sit") loopClip.AddEvent(new AnimationEvent(0f, "PlayLoopingAudioClip") { objectReferenceParameter = sounds.pant });
                if (pose == "Beg") loopClip.AddEvent(Sound(0.3f, sounds.whine));
                if (pose == "Paw Raise") enterClip.AddEvent(Sound(0.5f, sounds.yip));
            }
            var enter = c.AddState(EnterState(pose), enterClip);
            enter.behaviours.Add(new DogCycleParameter { parameter = PoseParameter, count = Poses.Length });
            enter.AddTransition(LoopState(pose)).AfterExitTime(1f);
            var loop = c.AddState(LoopState(pose), loopClip);
            loop.behaviours.Add(new DogPoseLoopState());
            loop.behaviours.Add(new HeadTrackingState());
            idle.AddTransition(EnterState(pose)).When(AnimatorConditionMode.If, PoseTrigger).When(AnimatorConditionMode.Equals, PoseParameter, i);
        }

        // A reset from anywhere (idle included, so the trigger never lingers) goes straight back to idle.
        foreach (var reset in new[] { InteractResetTrigger, PoseResetTrigger })
        {
            var t = c.AddAnyStateTransition(Idle).When(AnimatorConditionMode.If, reset);
            t.canTransitionToSelf = true;
        }
        return c;
    }

    private static AnimationEvent Sound(float time, AudioClip clip) => new(time, "PlayAudioClip") { objectReferenceParameter = clip };
}
