/*
 * Stores keyframes sorted by time and interpolates between neighbouring keys. The constructor and
 * AddKey both build a newly sorted array, which Evaluate relies on for its binary search. The
 * static factories only choose keys and tangents, so their curves all go through the same
 * evaluation.
 */
namespace Kestrel.Platform.Animation;

/// <summary>
/// A curve of cubic Hermite segments through keyframes. Outside the keys it holds the first or
/// last value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // OrderBy is stable, so keys with equal times keep the order they were given in; at that
        // time Evaluate uses the later one.
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<Keyframe> keys => _keys;
    public int length => _keys.Length;

    public void AddKey(Keyframe key) => _keys = _keys.Append(key).OrderBy(k => k.time).ToArray();

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int hi = 1;
        // Binary search for the segment; curves are short but sampled every frame.
        int lo = 0, top = k.Length - 1;
        // The guards above leave at least two keys here. The loop keeps k[lo].time <= time <
        // k[top].time until the two are neighbours.
        while (top - lo > 1)
        {
            int mid = (lo + top) >> 1;
            if (k[mid].time <= time) lo = mid; else top = mid;
        }
        hi = top;
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // Tangents are slopes per second, so dt scales them to the segment. With values 0 and 10
        // and zero tangents, t = 0.25 gives h01 = 0.15625 and a result of 1.5625.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Time of the last key, zero when empty.</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].time;

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Giving both ends the line's own slope makes the cubic straight; equal times would divide
        // by zero, so they get slope 0.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A smooth curve through points, with tangents from neighbouring points (Catmull-Rom style).</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            // An inner point takes the slope between its two neighbours: (0,0), (1,2), (3,6) give
            // 6 / 3 = 2 in the middle. Points must come in time order, because slopes are taken
            // before the constructor sorts.
            if (i > 0 && i < points.Length - 1)
                slope = (points[i + 1].value - points[i - 1].value) / (points[i + 1].time - points[i - 1].time);
            keys[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new AnimationCurve(keys);
    }
}
