/*
 * Raised by a manager after a sync that changed something, or at once with only the removed list
 * filled when it drops an owned trackable.
 */
namespace Kestrel.Platform.AR;

/// <summary>Trackables added, updated and removed in one frame.</summary>
public sealed class ARTrackablesChanged<T> where T : ARTrackable
{
    public ARTrackablesChanged(IReadOnlyList<T> added, IReadOnlyList<T> updated, IReadOnlyList<T> removed)
    {
        this.added = added;
        this.updated = updated;
        this.removed = removed;
    }

    public IReadOnlyList<T> added { get; }
    public IReadOnlyList<T> updated { get; }
    public IReadOnlyList<T> removed { get; }
}
