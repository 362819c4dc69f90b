namespace Kestrel.Platform.Animation;

/// <summary>Moves a time through a clip, firing the events it passes and sampling the pose.</summary>
internal static class ClipTimeline
{
    /// <summary>
    /// Fires events with times in the interval passed from <paramref name="from"/> to <paramref name="to"/>
    /// (unwrapped times; forward includes the end, backward the start). <paramref name="inclusiveStart"/>
    /// lets the first evaluation of a play fire events at exactly the start time.
    /// </summary>
    public static void FireEvents(Node node, AnimationClip clip, float from, float to, bool inclusiveStart)
    {
        if (clip.events.Count == 0 || from == to && !inclusiveStart) return;
        float len = clip.length;
        bool loop = clip.wrapMode is WrapMode.Loop && len > 0f;
        if (!loop)
        {
            float a = Math.Clamp(from, 0f, len), b = Math.Clamp(to, 0f, len);
            if (a == b && !inclusiveStart) return;
            FireRange(node, clip, a, b, inclusiveStart);
            return;
        }
        // Walk loop by loop so every pass over an event fires it once.
        if (to == from)
        {
            // Entering a looping state: the events at its start time fire now, not a whole loop later.
            float local = Local(clip, from);
            FireRange(node, clip, local, local, inclusiveStart);
            return;
        }
        if (to >= from)
        {
            float t = from;
            bool first = inclusiveStart;
            int guard = 0;
            while (t < to && guard++ < 64)
            {
                float cycleStart = MathF.Floor(t / len) * len;
                float segEnd = MathF.Min(to, cycleStart + len);
                FireRange(node, clip, t - cycleStart, segEnd - cycleStart, first);
                first = false;
                t = segEnd;
                // Reaching the end of a cycle starts the next at its 0: its start events fire now,
                // even when the frame ends exactly on the boundary.
                if (segEnd >= cycleStart + len) FireRange(node, clip, 0f, 0f, inclusiveStart: true);
                if (t == to) break;
            }
        }
        else
        {
            float t = from;
            int guard = 0;
            while (t > to && guard++ < 64)
            {
                float cycleStart = MathF.Ceiling(t / len) * len - len;
                if (t == cycleStart) cycleStart -= len;
                float segEnd = MathF.Max(to, cycleStart);
                FireRange(node, clip, t - cycleStart, segEnd - cycleStart, false);
                t = segEnd;
            }
        }
    }

    private static void FireRange(Node node, AnimationClip clip, float a, float b, bool inclusiveStart)
    {
        foreach (var e in b >= a ? clip.events.OrderBy(x => x.time) : clip.events.OrderByDescending(x => x.time))
        {
            bool hit = b >= a
                ? (e.time > a || (inclusiveStart && e.time == a)) && e.time <= b
                : e.time < a && e.time >= b;
            if (hit) AnimationEventDispatcher.Fire(node, clip, e);
        }
    }

    /// <summary>The time inside the clip for an unwrapped time.</summary>
    public static float Local(AnimationClip clip, float time)
    {
        float len = clip.length;
        if (len <= 0f) return 0f;
        switch (clip.wrapMode)
        {
            case WrapMode.Loop:
                float m = time % len;
                return m < 0 ? m + len : m;
            case WrapMode.PingPong:
                float p = time % (2 * len);
                if (p < 0) p += 2 * len;
                return p <= len ? p : 2 * len - p;
            default:
                return Math.Clamp(time, 0f, len);
        }
    }
}
