/*
 * Passes trigger, float, integer and bool values to the animator parameter named by key, for
 * binding into the listener's response. Each setter goes through Target, so with a missing or dead
 * animator an error is logged and the call is skipped.
 */
using Kestrel.Platform;
using Kestrel.Platform.Animation;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Drives one parameter of an animator from the responses to an event.</summary>
public class AnimationEventListener : ARPlayerListener
{
    public Animator? animator;
    public string key = "";

    private Animator? Target()
    {
        if (animator is not null && animator.IsAlive) return animator;
        Log.Error($"AnimationEventListener::ERROR: no animator on {Name}");
        return null;
    }

    public void SetTrigger() => Target()?.SetTrigger(key);
    public void SetFloat(float value) => Target()?.SetFloat(key, value);
    /// <summary>
    /// A null variable is ignored before Target runs, so nothing is logged.
    /// </summary>
    public void SetFloatVar(FloatVar? var) { if (var is not null) SetFloat(var.Value); }
    public void SetInteger(int value) => Target()?.SetInteger(key, value);
    public void SetIntegerVar(IntVar? var) { if (var is not null) SetInteger(var.Value); }
    public void SetBool(bool value) => Target()?.SetBool(key, value);
}
