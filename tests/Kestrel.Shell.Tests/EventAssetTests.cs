/*
 * Drives events with their listeners, a timer, value references and data events inside headless
 * hosts, and compares what was heard, read or logged with exact expectations. The listener tests
 * start from Setup, which loads a scene of named probes on one event; Emit then fills the shared
 * heard list, whose order shows the order of the calls. A probe's OnHeard hook lets a test change
 * the listener set in the middle of an emission. The data event tests subscribe to a static event
 * that outlives a single test, so handlers are removed in a finally block or dropped when their
 * host is disposed.
 */
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Tests;

public class EventAssetTests
{
    private sealed class Probe : ARPlayerListener
    {
        public Action? OnHeard;
        public override void OnEventEmitted(ARPlayerEvent evt)
        {
            // The base call comes first, so the name is recorded through Response before OnHeard
            // changes the set of listeners.
            base.OnEventEmitted(evt);
            OnHeard?.Invoke();
        }
    }

    /// <summary>
    /// Probes are added in the order of the names, so probes[0] is the first one registered. The
    /// array is filled inside the scene callback, which has to run before LoadMainScene returns
    /// because the tests use the probes at once. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, ARPlayerEvent evt, List<string> heard, Probe[] probes) Setup(params string[] names)
    {
        var host = new HeadlessHost();
        var evt = new ARPlayerEvent { Name = "Tapped" };
        var heard = new List<string>();
        var probes = new Probe[names.Length];
        host.LoadMainScene("Main", _ =>
        {
            for (int i = 0; i < names.Length; i++)
            {
                // The lambda below runs long after the loop, when i equals names.Length, so
                // reading names[i] there would be out of range. The local keeps the right name for
                // each probe.
                var name = names[i];
                probes[i] = new Node(name).AddComponent<Probe>(p => p.Event = evt);
                probes[i].Response.AddListener(() => heard.Add(name));
            }
        });
        return (host, evt, heard, probes);
    }

    [Fact]
    public void Emission_runs_last_enabled_first_and_tolerates_changes_during_the_call()
    {
        var (host, evt, heard, p) = Setup("A", "B", "C");
        using var _ = host;
        evt.Emit();
        Assert.Equal(["C", "B", "A"], heard);

        // C disables itself, B enables a new listener D: all of A, B, C heard once; D waits.
        heard.Clear();
        p[2].OnHeard = () => p[2].Enabled = false;
        var d = new Node("D").AddComponent<Probe>(x => x.Event = evt);
        d.Response.AddListener(() => heard.Add("D"));
        // D was registered when it was added. Disabling it takes it out again, so it is absent
        // when the next emission starts and B's hook can bring it in halfway.
        d.Enabled = false;
        p[1].OnHeard = () => d.Enabled = true;
        evt.Emit();
        Assert.Equal(["C", "B", "A"], heard);

        heard.Clear();
        p[1].OnHeard = null;
        evt.Emit();
        // The list went from A, B, C to A, B, D: C removed itself and D was appended. Walking it
        // from the end gives D, B, A.
        Assert.Equal(["D", "B", "A"], heard);

        // Re-enabling moves a listener to the end; removing an absent one changes nothing.
        p[0].Enabled = false;
        p[0].Enabled = true;
        evt.RemoveListener(p[2]);
        heard.Clear();
        evt.Emit();
        // C was already absent when it was removed. A left the front and was appended again, so
        // the list is B, D, A and is heard in reverse.
        Assert.Equal(["A", "D", "B"], heard);
    }

    [Theory]
    // C's response disables B (below it): C is not called again, B is skipped, A still heard.
    [InlineData(2, 1, "C,A")]
    // C's response disables A: B heard, A skipped.
    [InlineData(2, 0, "C,B")]
    // B's response disables C (already called): A still heard once.
    [InlineData(1, 2, "C,B,A")]
    public void Every_listener_present_at_the_start_is_called_at_most_once(int responder, int disabled, string expected)
    {
        var (host, evt, heard, p) = Setup("A", "B", "C");
        using var _ = host;
        p[responder].OnHeard = () => p[disabled].Enabled = false;
        evt.Emit();
        Assert.Equal(expected.Split(','), heard);
        heard.Clear();
        // With the hook cleared, the second emission shows that the disabled listener stays out of
        // later calls too. Its name comes from its index, for example 'A' + 1 is "B".
        p[responder].OnHeard = null;
        evt.Emit();
        Assert.DoesNotContain(((char)('A' + disabled)).ToString(), heard);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_destroyed_listeners_unregister()
    {
        var (host, evt, heard, p) = Setup("A");
        using var _ = host;
        // The probe registered itself when it was added, so this makes a second entry for the same
        // listener, and duplicates are not merged.
        evt.AddListener(p[0]);
        evt.Emit();
        Assert.Equal(["A", "A"], heard);
        Node.Destroy(p[0].Node);
        // The list is read after a step so that the destruction has taken effect. It takes away
        // one of the two entries, not both.
        host.Step();
        Assert.Single(evt.listeners); // only the manual extra entry is left
    }

    [Fact]
    public void Debug_listener_logs_the_event_name()
    {
        using var host = new HeadlessHost();
        var evt = new ARPlayerEvent { Name = "Box Found" };
        host.LoadMainScene("Main", _ =>
        {
            var l = new Node("Debug").AddComponent<DebugListener>(x => x.Event = evt);
            // The target is passed separately and handed back to the lambda as x, so the lambda
            // captures nothing.
            l.Response.AddPersistentListener(l, x => x.LogEvent());
        });
        evt.Emit();
        Assert.Contains(host.LogSink.Lines, l => l.EndsWith("Heard an event.  Box Found"));
    }

    [Fact]
    public void Timer_starts_at_zero_and_counts_real_time()
    {
        using var host = new HeadlessHost();
        var timer = new TimerVar();
        // Moves the clock off zero before the timer starts, so that a reading of 0 proves that t
        // counts from StartTimer and not from the start of the engine.
        host.StepSeconds(2);
        timer.StartTimer();
        Assert.Equal(0f, timer.t);
        host.StepSeconds(0.5);
        Assert.InRange(timer.t, 0.49f, 0.52f);
        // The start now lies far ahead of the clock, which stands near 2.5 s, so a plain
        // difference would be about -999997.5. The timer must read 0 instead of a negative time.
        timer._startTime = 1e6f;
        Assert.Equal(0f, timer.t);
    }

    [Fact]
    public void References_read_and_write_their_constant_or_the_shared_variable()
    {
        var shared = new FloatVar { Value = 3 };
        // useConstant is left at its default, which selects the constant even though a variable is
        // also set. Writing 5 therefore leaves shared at 3.
        var constant = new FloatRef { constantValue = 1, variable = shared };
        var linked = new FloatRef { useConstant = false, variable = shared };
        constant.Value = 5;
        Assert.Equal((5f, 3f), (constant.Value, shared.Value));
        linked.Value = 7;
        Assert.Equal((7f, 7f), (linked.Value, shared.Value));

        var ints = new IntVar { Value = 2 };
        Assert.Equal(2, new IntRef { useConstant = false, variable = ints }.Value);
        var v = new Vector3Var();
        new Vector3Ref { useConstant = false, variable = v }.Value = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), v.Value);
    }

    [Fact]
    public void A_throwing_data_event_subscriber_is_logged_and_the_rest_still_hear()
    {
        using var host = new HeadlessHost();
        DataEventListener? relay = null;
        host.LoadMainScene("Main", _ => relay = new Node("Relay").AddComponent<DataEventListener>());
        var seen = new List<string>();
        // Both handlers are kept in locals so that the finally block removes the same delegates
        // that were added. The failing one is subscribed first, otherwise the second would be
        // heard even if the exception ended the loop.
        AddDataEventAction failing = _ => throw new InvalidOperationException("analytics is down");
        AddDataEventAction second = d => seen.Add(d.EventType);
        DataEventListener.DataEventAdded += failing;
        DataEventListener.DataEventAdded += second;
        try
        {
            relay!.AddDataEvent(new EventDataVar { EventType = "photo" });
        }
        finally
        {
            DataEventListener.DataEventAdded -= failing;
            DataEventListener.DataEventAdded -= second;
        }
        Assert.Equal(["photo"], seen);
        Assert.Single(host.LogSink.Errors, e => e.Contains("DataEventListener::ERROR") && e.Contains("analytics is down"));
    }

    [Fact]
    public void Subscribers_of_a_finished_engine_are_neither_called_nor_kept_alive()
    {
        var seen = new List<string>();
        // The recorder is created in a separate method that is not inlined, so no local of this
        // frame can keep it alive during the collections. The seen list can stay referenced, since
        // the recorder points to it and not the other way round.
        var stale = SubscribeInOwnEngine(seen);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(stale.IsAlive);

        using var host = new HeadlessHost();
        DataEventListener? relay = null;
        host.LoadMainScene("Main", _ => relay = new Node("Relay").AddComponent<DataEventListener>());
        relay!.AddDataEvent(new EventDataVar { EventType = "photo" });
        Assert.Empty(seen);
    }

    /// <summary>Subscribes a recorder while a host of its own runs, then finishes that host.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeInOwnEngine(List<string> seen)
    {
        var host = new HeadlessHost();
        var recorder = new Recorder(seen);
        // There is no matching removal, because disposing the host is what must end this
        // subscription.
        DataEventListener.DataEventAdded += recorder.Heard;
        host.Dispose();
        return new WeakReference(recorder);
    }

    /// <summary>
    /// Heard is an instance method, so the subscribed delegate refers to the recorder. A
    /// subscription left on the static event would keep the weak reference alive and fail the test.
    /// </summary>
    private sealed class Recorder(List<string> seen)
    {
        public void Heard(EventDataVar d) => seen.Add(d.EventType);
    }

    [Fact]
    public void Data_events_reach_subscribers_in_order_and_nothing_happens_without_them()
    {
        using var host = new HeadlessHost();
        DataEventListener? relay = null;
        host.LoadMainScene("Main", _ => relay = new Node("Relay").AddComponent<DataEventListener>());
        var data = new EventDataVar { EventType = "photo" };
        relay!.AddDataEvent(data); // no subscriber: nothing to observe, and no fault

        var seen = new List<string>();
        AddDataEventAction first = d => seen.Add("1:" + d.EventType);
        AddDataEventAction second = d => seen.Add("2:" + d.EventType);
        DataEventListener.DataEventAdded += first;
        DataEventListener.DataEventAdded += second;
        try
        {
            relay.AddDataEvent(data);
        }
        finally
        {
            DataEventListener.DataEventAdded -= first;
            DataEventListener.DataEventAdded -= second;
        }
        Assert.Equal(["1:photo", "2:photo"], seen);
        // The error log also covers the earlier call without subscribers, which must not have
        // logged a fault.
        Assert.Empty(host.LogSink.Errors);
    }
}
