/*
 * Holds a clip's curve bindings, timed events and wrap mode as lists that the players read; Curve
 * and Event append to them and return the clip, so calls can be chained.
 */
namespace Kestrel.Platform.Animation;

/// <summary>Curves on a node tree's properties, and events at times.</summary>
public sealed class AnimationClip : Asset
{
    private float? _length;

    public AnimationClip(string name) => Name = name;

    public WrapMode wrapMode = WrapMode.Once;
    public readonly List<AnimationBinding> bindings = new();
    public readonly List<AnimationEvent> events = new();

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float length
    {
        // Worked out on each read until a length is set: a last key at 1.5 and an event at 2 give
        // 2. A set value then wins, even over later keys.
        get => _length ?? Math.Max(bindings.Count == 0 ? 0f : bindings.Max(b => b.curve.Duration), events.Count == 0 ? 0f : events.Max(e => e.time));
        set => _length = Math.Max(0f, value);
    }

    public bool isLooping => wrapMode == WrapMode.Loop;

    public AnimationClip Curve(string path, string property, AnimationCurve curve)
    {
        bindings.Add(new AnimationBinding(path, property, curve));
        return this;
    }

    public AnimationClip Event(float time, string functionName)
    {
        events.Add(new AnimationEvent(time, functionName));
        return this;
    }

    public void AddEvent(AnimationEvent e) => events.Add(e);
}
