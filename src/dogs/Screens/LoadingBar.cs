using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Dogs.Screens;

/// <summary>A looping loading bar: its elements play one after another, then all run back together, and again.</summary>
public sealed class LoadingBar : Component
{
    public AnimationElement[] animations = [];
    public float animationDelays = 0.5f;

    protected override void Start()
    {
        foreach (var e in animations) e.AssignClip();
        StartTask(Loop());
    }

    protected override void OnEnable()
    {
        // Enabled again after a pause: the loop starts over (disabling stopped it).
        if (animations.Length > 0 && animations[0].animController is not null) StartTask(Loop());
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            foreach (var e in animations)
            {
                e.PlayAnimation();
                yield return Wait.Seconds(animationDelays);
            }
            foreach (var e in animations) e.ReverseAnimation();
            yield return Wait.Seconds(animationDelays);
        }
    }
}
