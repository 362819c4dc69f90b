namespace Kestrel.Platform.Animation;

/// <summary>The playback of one clip on a clip player: time, speed, and whether it plays.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => this.clip = clip;

    public AnimationClip clip { get; }
    public string name => clip.Name;
    public float length => clip.length;

    /// <summary>Seconds into the clip; may be set while playing (events between are not fired).</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = value;
            TimeJumped = true;
        }
    }

    public float speed = 1f;
    public WrapMode wrapMode
    {
        get => clip.wrapMode;
    }

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    /// <summary>True while the state plays (it advances and samples every frame).</summary>
    public bool enabled;

    private float _time;
    internal bool TimeJumped;
    internal bool Started;

    internal void SetTimeSilently(float t) => _time = t;
}
