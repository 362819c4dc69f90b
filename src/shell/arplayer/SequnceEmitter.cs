using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Emits each event of a timed sequence at its time after enabling, optionally over and over.</summary>
public class SequnceEmitter : Component
{
    public List<EventFloatPair> sequence = new();
    public bool loop;

    protected override void OnEnable()
    {
        sequence.Sort((x, y) => x.Value.CompareTo(y.Value));
        StartSequence();
    }

    public void StartSequence()
    {
        if (sequence.Count == 0) return;
        // A cycle of zero length would start a new cycle every frame without end.
        if (loop && sequence[^1].Value > 0f) StartTask(Restart(sequence[^1].Value));
        foreach (var entry in sequence) StartTask(EmitAt(entry));
    }

    private IEnumerator Restart(float after)
    {
        yield return Wait.Seconds(after);
        StartSequence();
    }

    private static IEnumerator EmitAt(EventFloatPair entry)
    {
        yield return Wait.Seconds(entry.Value);
        entry.Event?.Emit();
    }
}
