using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Emits events of an ordered list: by index, in turn, all at once or at random.</summary>
public class EventEmitter : Component
{
    public List<ARPlayerEvent?> events = new();
    public int innerIndex = 0;

    /// <summary>Source of the random draws; tests give a seeded one.</summary>
    internal Random random = Random.Shared;

    public void EmitEventAtIndex(int index)
    {
        if (index < 0 || index >= events.Count)
        {
            Log.Error($"EventEmitter::EmitEventAtIndex:ERROR: no event at index {index} on {Name}");
            return;
        }
        Log.Info("Emitting event: " + events[index]?.Name);
        events[index]?.Emit();
    }

    public void EmitEvent(ARPlayerEvent? evt) => evt?.Emit();

    public void EmitCurrentEvent()
    {
        if (events.Count == 0) return;
        if (innerIndex < 0 || innerIndex >= events.Count) innerIndex = 0;
        var evt = events[innerIndex];
        innerIndex = (innerIndex + 1) % events.Count;
        evt?.Emit();
    }

    public void EmitAllEvents()
    {
        foreach (var evt in events.ToArray()) evt?.Emit();
    }

    /// <summary>
    /// A random event other than the one at <see cref="innerIndex"/>, so none comes twice in a
    /// row. With a single event there is no other to draw, so that one is emitted.
    /// </summary>
    public void EmitRandomEvent()
    {
        if (events.Count == 0) return;
        int index = 0;
        if (events.Count > 1)
        {
            do index = random.Next(events.Count); while (index == innerIndex);
        }
        innerIndex = index;
        events[index]?.Emit();
    }
}
