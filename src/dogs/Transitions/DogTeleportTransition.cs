/*
 * Runs a mode change behind a fade made of frame tasks. An interacted trigger starts Transition,
 * which swaps in the fade material, waits for the fade-out, runs the action, pauses, fades in,
 * restores the opaque material and reports completion; without interaction the base class runs the
 * action at once. Transition sets lerpValue before each fade, because Fade derives its time span
 * from it.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs;

/// <summary>
/// Hides a mode change after a touch: the body's material is swapped for a transparent one whose
/// colour alpha fades out, the change is made while the dog is invisible, and after a pause the
/// body fades back in and gets its opaque material again. Fades run on real time.
/// </summary>
public sealed class DogTeleportTransition : DogStateTransition
{
    public Material? fadeMat;
    public string colorId = "_Color";
    public Color fadeColor;
    public MeshRenderer? meshTarget;
    public float fadeDuration = 0.5f;
    public float teleportDelay = 0.25f;
    public CallbackList onTransitionTriggered = new();

    [RuntimeState] public bool initialized;
    [RuntimeState] public Material? opaqueMat;
    [RuntimeState] public float startTime;
    [RuntimeState] public float endTime;
    [RuntimeState] public float lerpValue = 1f;
    [RuntimeState] public FrameTask? transitionTask;
    [RuntimeState] public FrameTask? fadeOutTask;

    private enum Direction { FadeIn, FadeOut }

    public override void TriggerTransition(bool interacted, Action transitionAction)
    {
        if (!interacted)
        {
            base.TriggerTransition(interacted, transitionAction);
            return;
        }
        onTransitionTriggered.Invoke();
        if (!initialized) Initialize();
        transitionTask = StartTask(Transition(transitionAction));
    }

    public override void StopTransition()
    {
        // When this cuts off the fade-out, the action does not run and completion is not reported.
        if (transitionTask is not null) StopTask(transitionTask);
        if (fadeOutTask is not null)
        {
            StopTask(fadeOutTask);
            StartTask(FadeInThenOpaque());
        }
    }

    public void FadeOut()
    {
        lerpValue = 1f;
        fadeOutTask = StartTask(Fade(Direction.FadeOut));
    }

    public void AssignNewMaterial(Material? material)
    {
        if (meshTarget is not null) meshTarget.sharedMaterial = material;
    }

    private void Initialize()
    {
        if (fadeMat is not null) fadeColor = fadeMat.GetColor(colorId);
        // Has to happen before Transition swaps in the fade material, since the renderer's first
        // material is remembered as the one to restore.
        if (opaqueMat is null && meshTarget is not null && meshTarget.sharedMaterials.Length > 0)
        {
            opaqueMat = meshTarget.sharedMaterials[0];
            if (meshTarget.sharedMaterials.Length > 1)
                Log.Error("DogTeleportTransition::Error: model uses more than 1 material. " + meshTarget.Node.Name);
        }
        initialized = true;
    }

    private IEnumerator Transition(Action transitionAction)
    {
        AssignNewMaterial(fadeMat);
        lerpValue = 1f;
        // The local variable ties the wait to this very task, even if fadeOutTask is reassigned
        // meanwhile.
        var fade = StartTask(Fade(Direction.FadeOut));
        fadeOutTask = fade;
        yield return Wait.Until(() => !fade.IsRunning);

        // With both fields cleared, StopTransition no longer interrupts the sequence once the
        // action is due.
        transitionTask = null;
        fadeOutTask = null;
        transitionAction();
        yield return Wait.RealSeconds(teleportDelay);

        // The last fade-out frame can leave a level slightly below 0, as only the colour is
        // clamped; the fade-in needs exactly 0.
        lerpValue = 0f;
        yield return FadeInThenOpaque();
        TriggerTransitionComplete();
    }

    private IEnumerator FadeInThenOpaque()
    {
        yield return Fade(Direction.FadeIn);
        if (opaqueMat is not null) AssignNewMaterial(opaqueMat);
    }

    private IEnumerator Fade(Direction direction)
    {
        float now = Clock.RealTime;
        float d = fadeDuration;
        float a = direction == Direction.FadeOut ? 1f : 0f;
        // For a full fade, out from 1 or in from 0, the offset is zero and the span runs from now
        // to now + d.
        startTime = now - d * (a - lerpValue);
        endTime = startTime + d;
        // A duration of zero skips the loop, so the division by d is not reached.
        while (endTime > Clock.RealTime)
        {
            yield return Wait.EndOfFrame;
            now = Clock.RealTime;
            // With d = 0.5, after 0.1 s a full fade-in is at 0.2 and a full fade-out at 0.8.
            float level = direction == Direction.FadeIn ? (now - startTime) / d : (endTime - now) / d;
            lerpValue = level;
            if (fadeMat is not null)
                fadeMat.SetColor(colorId, new Color(fadeColor.r, fadeColor.g, fadeColor.b, Math.Clamp(level, 0f, 1f)));
        }
    }
}
