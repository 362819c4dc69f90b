namespace Kestrel.Shell.ARPlayer;

/// <summary>
/// Turns the emission of an event asset into the recording of an analytics event: content data
/// puts <see cref="AddDataEvent"/> with an <see cref="EventDataVar"/> into the response.
/// </summary>
public class DataEventListener : ARPlayerListener
{
    /// <summary>Process-wide; subscribing and unsubscribing are safe from any thread.</summary>
    public static event AddDataEventAction? DataEventAdded;

    public void AddDataEvent(EventDataVar dataEvent) => DataEventAdded?.Invoke(dataEvent);
}
