using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>
/// A shared event: listeners register while enabled; <see cref="Emit"/> calls them from the most
/// recently added one down to the first.
/// </summary>
public sealed class ARPlayerEvent : Asset
{
    /// <summary>Authoring note; never read by code.</summary>
    public string comment = "";

    public readonly List<ARPlayerListener> listeners = new();

    /// <summary>
    /// Calls every listener, last added first. Each listener registered when the emission starts
    /// is called at most once, and only while it is still registered: one removed by an earlier
    /// listener's response is skipped, and one added during the emission waits for the next one.
    /// </summary>
    public void Emit()
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            var listener = snapshot[i];
            if (!IsRegistered(listener, snapshot, i)) continue;
            try
            {
                listener.OnEventEmitted(this);
            }
            catch (Exception e)
            {
                Log.Error($"ARPlayerEvent::ERROR: listener '{listener.Name}' of '{Name}' failed: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Whether the snapshot's entry at <paramref name="index"/> still stands: a listener added
    /// twice stands for as many of its snapshot entries as it is still in the list.
    /// </summary>
    private bool IsRegistered(ARPlayerListener listener, ARPlayerListener[] snapshot, int index)
    {
        int inList = 0;
        foreach (var l in listeners)
            if (ReferenceEquals(l, listener)) inList++;
        if (inList == 0) return false;
        int earlierInSnapshot = 0;
        for (int k = 0; k < index; k++)
            if (ReferenceEquals(snapshot[k], listener)) earlierInSnapshot++;
        return earlierInSnapshot < inList;
    }

    public void AddListener(ARPlayerListener listener) => listeners.Add(listener);

    public void RemoveListener(ARPlayerListener listener) => listeners.Remove(listener);
}
