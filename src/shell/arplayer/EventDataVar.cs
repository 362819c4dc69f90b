/*
 * Carries an event type with its text attributes and numeric metrics to DataEventListener's
 * subscribers.
 */
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>One analytics event as authored.</summary>
public sealed class EventDataVar : Asset
{
    public string EventType = "";
    public List<StringStringVar> Attrs = new();
    public List<StringFloatVar> Metrics = new();
}
