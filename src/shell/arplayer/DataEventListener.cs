using System.Runtime.CompilerServices;
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>
/// Turns the emission of an event asset into the recording of an analytics event: content data
/// puts <see cref="AddDataEvent"/> with an <see cref="EventDataVar"/> into the response.
/// </summary>
public class DataEventListener : ARPlayerListener
{
    /// <summary>Subscribers made while no engine ran (they live for the whole process).</summary>
    private static readonly Subscribers ProcessWide = new();

    /// <summary>Subscribers by the engine that ran when they subscribed; they go when that engine goes.</summary>
    private static readonly ConditionalWeakTable<Engine, Subscribers> ByEngine = new();

    /// <summary>
    /// Process-wide for the engine that runs: subscribing and unsubscribing are safe from any
    /// thread. A subscription belongs to the engine running at the time, so a finished engine's
    /// subscribers (an analytics client of a closed run) are neither called nor kept alive.
    /// </summary>
    public static event AddDataEventAction? DataEventAdded
    {
        add
        {
            if (value is not null) For(Engine.HasCurrent ? Engine.Current : null).Add(value);
        }
        remove
        {
            if (value is null) return;
            if (Engine.HasCurrent && ByEngine.TryGetValue(Engine.Current, out var own) && own.Remove(value)) return;
            ProcessWide.Remove(value);
        }
    }

    /// <summary>Calls every subscriber in order of subscription; one that throws is logged and the rest still hear.</summary>
    public void AddDataEvent(EventDataVar dataEvent)
    {
        var own = Engine.HasCurrent && ByEngine.TryGetValue(Engine.Current, out var s) ? s.Snapshot() : [];
        foreach (var subscriber in ProcessWide.Snapshot().Concat(own))
        {
            try
            {
                subscriber(dataEvent);
            }
            catch (Exception e)
            {
                Log.Error($"DataEventListener::ERROR: a subscriber failed on '{dataEvent.EventType}': {e.Message}");
            }
        }
    }

    private static Subscribers For(Engine? engine) => engine is null ? ProcessWide : ByEngine.GetValue(engine, _ => new Subscribers());

    private sealed class Subscribers
    {
        private readonly List<AddDataEventAction> _list = new();

        public void Add(AddDataEventAction a)
        {
            lock (_list) _list.Add(a);
        }

        public bool Remove(AddDataEventAction a)
        {
            lock (_list) return _list.Remove(a);
        }

        public AddDataEventAction[] Snapshot()
        {
            lock (_list) return _list.ToArray();
        }
    }
}
