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
    /// Calls every listener, last added first. The list is re-read at each step, so a listener
    /// that removes itself or others below it does not make the emission skip anyone still
    /// registered, and one added during the emission waits for the next one.
    /// </summary>
    public void Emit()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) continue;
            var listener = listeners[i];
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

    public void AddListener(ARPlayerListener listener) => listeners.Add(listener);

    public void RemoveListener(ARPlayerListener listener) => listeners.Remove(listener);
}
