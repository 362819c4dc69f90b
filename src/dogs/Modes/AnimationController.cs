namespace Kestrel.Dogs;

/// <summary>Plays one named clip of a clip player forwards, backwards, or holds it at either end.</summary>
public sealed class AnimationController
{
    public float playSpeed = 1f;
    public Kestrel.Platform.Animation.Animation? anim;
    public string clip = "";

    public AnimationController() { }

    public AnimationController(Kestrel.Platform.Animation.Animation? anim, string clip, float playSpeed = 1f)
    {
        this.anim = anim;
        this.clip = clip;
        this.playSpeed = playSpeed;
    }

    private Kestrel.Platform.Animation.AnimationState? State => anim?[clip];

    /// <summary>Shows the clip's last frame and holds it.</summary>
    public void JumpToEnd() => Hold(s => s.length);

    /// <summary>Shows the clip's first frame and holds it.</summary>
    public void JumpToBeginning() => Hold(_ => 0f);

    public void PlayFromTime()
    {
        if (State is not { } s) return;
        s.speed = playSpeed;
        anim!.Play(clip);
    }

    /// <summary>Runs backwards from where the clip is; from its end when it is not playing.</summary>
    public void ReverseFromTime()
    {
        if (State is not { } s) return;
        if (!anim!.IsPlaying(clip)) JumpToEnd();
        s.speed = -playSpeed;
        anim.Play(clip);
    }

    public void PlayFromBeginning()
    {
        if (State is not { } s) return;
        s.time = 0f;
        PlayFromTime();
    }

    public void ReverseFromEnd()
    {
        if (State is not { } s) return;
        s.time = s.length;
        ReverseFromTime();
    }

    private void Hold(Func<Kestrel.Platform.Animation.AnimationState, float> time)
    {
        if (State is not { } s) return;
        s.time = time(s);
        s.speed = 0f;
        anim!.Play(clip);
    }
}
