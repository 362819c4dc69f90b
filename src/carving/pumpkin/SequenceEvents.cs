using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>One phase of a sequence: what happens when it is entered (content data).</summary>
public sealed class SequenceEvents
{
    public CallbackList entryEvents = new();

    public void FireEvents() => entryEvents.Invoke();
}
