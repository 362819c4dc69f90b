/*
 * Steps small scenes frame by frame at a chosen frame time and checks emitters, motion, links,
 * texts, vector math and parenting against exact counts, times and positions. Scene builds a host
 * with one node named Subject and lets the test add components while the scene loads; Listen
 * attaches a Counter that notes the clock time of each emission. Tests then set variables or
 * input, step the host, and read the node, the counter or the log. Frame times such as 0.125 and
 * 0.25 are exact in binary, so the schedules they drive do not drift through rounding.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Input;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.UI;
using Kestrel.Shell.ARPlayer;
using ARPlayer = Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Tests.Kit;

public class BehaviourKitTests
{
    /// <summary>Counts and times the emissions of an event.</summary>
    private sealed class Counter : ARPlayerListener
    {
        /// <summary>
        /// Holds one clock time per emission, so Count gives the number of emissions and the values
        /// give the schedule.
        /// </summary>
        public readonly List<float> times = new();
        public override void OnEventEmitted(ARPlayerEvent evt)
        {
            times.Add(Clock.Time);
            base.OnEventEmitted(evt);
        }
    }

    /// <summary>
    /// The node is created inside the load callback and returned afterwards, so the callback must
    /// have run by the time LoadMainScene returns. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost host, Node node) Scene(double frameTime, Action<Node> build)
    {
        var host = new HeadlessHost(frameTime);
        Node node = null!;
        host.LoadMainScene("Main", _ =>
        {
            node = new Node("Subject");
            build(node);
        });
        return (host, node);
    }

    private static Counter Listen(ARPlayerEvent evt) => new Node("Counter " + evt.Name).AddComponent<Counter>(c => c.Event = evt);

    /// <summary>
    /// The case names are more than labels: the test below picks the component and its settings
    /// from words inside them, so rewording a name can change what is built. The timed cases run 26
    /// × 0.125 = 3.25 s, giving three emissions at one per second, and 40 × 0.125 = 5 s, giving a
    /// single one without repeat.
    /// </summary>
    public static TheoryData<string, double, int, int> ScheduleCases => new()
    {
        // case, frame time, frames stepped, emissions expected
        { "if greaterThan 2 > 1 emits in every frame", 1 / 60.0, 10, 10 },
        { "if lessThan 2 < 1 never emits", 1 / 60.0, 10, 0 },
        { "if equal on equal values emits in every frame", 1 / 60.0, 7, 7 },
        { "if without b is not configured", 1 / 60.0, 10, 0 },
        { "timed with repeat emits once a second", 0.125, 26, 3 },
        { "timed without repeat emits once", 0.125, 40, 1 },
        { "space held for five frames emits once", 1 / 60.0, 5, 1 },
        { "click pressed twice emits twice", 1 / 60.0, 6, 2 },
    };

    [Theory]
    [MemberData(nameof(ScheduleCases))]
    public void Emitters_fire_on_their_per_frame_schedule(string name, double frameTime, int frames, int expected)
    {
        var evt = new ARPlayerEvent { Name = "Fired" };
        Counter counter = null!;
        var (host, node) = Scene(frameTime, n =>
        {
            counter = Listen(evt);
            var a = new FloatVar { Value = 2 };
            // Equal values are needed for the equal case alone; the others compare 2 with 1.
            var b = new FloatVar { Value = name.Contains("equal on equal") ? 2 : 1 };
            if (name.StartsWith("if", StringComparison.Ordinal))
                n.AddComponent<IfEmitter>(e =>
                {
                    e.a = a;
                    e.b = name.Contains("without b") ? null : b;
                    e.Event = evt;
                    e.test = name.Contains("greaterThan") ? ARPlayer.Tests.greaterThan : name.Contains("lessThan") ? ARPlayer.Tests.lessThan : ARPlayer.Tests.equal;
                });
            // "without repeat" does not contain the text "with repeat", so this check tells the
            // two timed cases apart.
            if (name.StartsWith("timed", StringComparison.Ordinal))
                n.AddComponent<TimedEventEmitter>(e => { e.Event = evt; e.timer = new TimerVar(); e.delay = 1f; e.repeat = name.Contains("with repeat"); });
            // Both inputs raise the same event, so one counter serves the space and the click
            // cases.
            if (name.StartsWith("space", StringComparison.Ordinal) || name.StartsWith("click", StringComparison.Ordinal))
                n.AddComponent<InputMapper>(e => { e.onSpace = evt; e.onClick = evt; });
        });
        using var _ = host;
        var input = InputSystem.For(host.Engine).State;
        for (int f = 0; f < frames; f++)
        {
            // Input is set before the step so that the frame sees it. The key is reported down in
            // all five frames, yet one emission is expected, because the press counts and not the
            // holding.
            if (name.StartsWith("space", StringComparison.Ordinal)) input.SetKey(KeyCode.Space, true);
            // The pointer is down in frames 1 and 4 and up in between, which makes two separate
            // presses within six frames.
            if (name.StartsWith("click", StringComparison.Ordinal)) input.SetPointer(Vector2.One, f is 1 or 4);
            host.Step();
        }
        Assert.Equal(expected, counter.times.Count);
        if (name.Contains("without b")) Assert.Contains("IfEmitter is not properly configured on Subject.", host.LogSink.Lines);
    }

    [Fact]
    public void Sequence_with_loop_emits_each_entry_at_its_time_in_every_cycle()
    {
        var early = new ARPlayerEvent { Name = "Half" };
        var mid = new ARPlayerEvent { Name = "One" };
        var late = new ARPlayerEvent { Name = "Two" };
        Counter e = null!, m = null!, l = null!;
        var (host, _) = Scene(0.125, n =>
        {
            e = Listen(early); m = Listen(mid); l = Listen(late);
            n.AddComponent<SequnceEmitter>(s =>
            {
                s.loop = true;
                // The entries are out of time order on purpose, so the result cannot depend on
                // their position in the array. The latest entry, at 2 s, sets the length of the
                // cycle: 0.5 comes again at 2.5 and 4.5, and 1 at 3.
                s.sequence = [new() { Value = 2, Event = late }, new() { Value = 0.5f, Event = early }, new() { Value = 1, Event = mid }];
            });
        });
        using var __ = host;
        // Ends just after the emission at 4.5 s and before the one due at 5 s. Exact float
        // comparison works because each expected time is a whole number of 0.125 s frames.
        host.StepSeconds(4.6);
        Assert.Equal([0.5f, 2.5f, 4.5f], e.times);
        Assert.Equal([1f, 3f], m.times);
        Assert.Equal([2f, 4f], l.times);
    }

    [Fact]
    public void Event_emitter_cycles_in_turn_and_never_draws_the_same_random_event_twice()
    {
        var events = Enumerable.Range(0, 3).Select(i => new ARPlayerEvent { Name = "E" + i }).ToList();
        var heard = new List<string>();
        var (host, node) = Scene(1 / 60.0, _ =>
        {
            foreach (var evt in events) Listen(evt).Response.AddListener(() => heard.Add(evt.Name));
        });
        using var __ = host;
        var emitter = node.AddComponent<EventEmitter>(x => x.events = [.. events]);
        // Four calls on three events show the wrap from E2 back to E0.
        for (int i = 0; i < 4; i++) emitter.EmitCurrentEvent();
        Assert.Equal(["E0", "E1", "E2", "E0"], heard);

        heard.Clear();
        // Makes E0 the current event, so the first random draw has to be a different one. The
        // fixed seed makes the draws repeatable.
        emitter.innerIndex = 0;
        emitter.random = new Random(7);
        for (int i = 0; i < 200; i++) emitter.EmitRandomEvent();
        Assert.NotEqual("E0", heard[0]);
        // Pairs each name with the one after it, so a repeat anywhere in the 200 draws fails.
        Assert.All(heard.Zip(heard.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal(3, heard.Distinct().Count());

        heard.Clear();
        // With a single event there is no other to choose, so the rule against repeats must give
        // way and E1 is emitted.
        emitter.events = [events[1]];
        emitter.EmitRandomEvent();
        Assert.Equal(["E1"], heard);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 10.0)]
    public void Motion_speeds_are_per_frame_whatever_the_frame_time(double frameTime)
    {
        SetMotionListener motion = null!;
        // Both speeds are amounts per frame: four frames give 4 × 0.5 = 2 units and 4 × 10 = 40
        // degrees, at 60 frames a second as well as at 10.
        var (host, node) = Scene(frameTime, n => motion = n.AddComponent<SetMotionListener>(m => { m.speed = 0.5f; m.speed_dps = 10f; }));
        using var _ = host;
        motion.MoveTo(new Vector3Var { Value = new Vector3(10, 0, 0) });
        // The vector is used as Euler angles, not as a point to face: the node ends with a yaw of
        // 90 degrees.
        motion.LookAt(new Vector3Var { Value = new Vector3(0, 90, 0) });
        host.StepFrames(4);
        Assert.Equal(2f, node.Position.X, 4);
        Assert.Equal(40f, MathX.Angle(Quaternion.Identity, node.Rotation), 2);
        Assert.True(motion._canMove && motion._canLook);

        // Within a step of the target it lands exactly on it and stops.
        host.StepFrames(20);
        // The move needs 10 / 0.5 = 20 frames and the turn 90 / 10 = 9, so both are done after 24.
        // The position is compared exactly because the last step must land on the target.
        Assert.Equal(new Vector3(10, 0, 0), node.Position);
        Assert.False(motion._canMove);
        Assert.Equal(90f, node.EulerAngles.Y, 2);
        // The look flag is checked after one more frame, while the move flag is already expected
        // to be down.
        host.StepFrames(1);
        Assert.False(motion._canLook);
    }

    [Fact]
    public void Links_copy_between_transforms_and_variables_every_frame()
    {
        var yaw = new FloatVar { Value = 30 };
        var outX = new FloatVar();
        var outLocal = new Vector3Var();
        var (host, node) = Scene(1 / 60.0, n =>
        {
            // Pitch and roll start at values other than zero, to show that linking the yaw leaves
            // them as they were.
            n.Rotation = MathX.Euler(10, 0, 20);
            n.Position = new Vector3(3, 4, 5);
            n.AddComponent<FloatLinkIn>(l => { l.component = FloatLink.Components.rotationY; l.fromValue = yaw; });
            n.AddComponent<FloatLinkOut>(l => { l.component = FloatLink.Components.positionX; l.toValue = outX; });
            n.AddComponent<Vector3LinkOut>(l => { l.component = Vector3Link.Components.localPosition; l.toValue = outLocal; });
        });
        using var _ = host;
        host.Step();
        Assert.Equal(new Vector3(10, 30, 20), Round(node.EulerAngles));
        Assert.Equal(3f, outX.Value);
        node.Position = new Vector3(7, 0, 0);
        yaw.Value = 45;
        host.Step();
        Assert.Equal(new Vector3(10, 45, 20), Round(node.EulerAngles));
        Assert.Equal(7f, outX.Value);
        Assert.Equal(new Vector3(7, 0, 0), outLocal.Value);
    }

    /// <summary>
    /// Reading Euler angles back from a quaternion leaves small errors, so they are rounded to two
    /// decimals before the exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>
    /// The input rises to the end point at the middle of the range and falls back again: 0.25 gives
    /// 0.5, 0.5 gives 1, and 1 gives 0 like 0 does.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    public void Lerp_from_float_var_swings_between_start_and_end(float input, float expectedT)
    {
        var v = new FloatVar { Value = input };
        var (host, node) = Scene(1 / 60.0, n => n.AddComponent<LerpFromFloatVar>(l => { l.inValue = v; l.t0 = 0; l.t1 = 1; l.start = Vector3.Zero; l.end = new Vector3(0, 2, 0); }));
        using var _ = host;
        host.Step();
        Assert.Equal(2f * expectedT, node.LocalPosition.Y, 4);
        // A range of zero width is divided by 0.0001 instead of zero, so the result is 5000 and
        // not infinity.
        Assert.Equal(0.5f / 0.0001f, LerpFromFloatVar.mapRange(0.5f, 0, 0), 1);
    }

    [Theory]
    [InlineData(0.5f, "Loaded 50.0% now")]
    [InlineData(0.256f, "Loaded 25.6% now")]
    [InlineData(1f, "Loaded 100.0% now")]
    public void Percentage_texts_follow_the_variable_every_frame(float value, string expected)
    {
        var data = new FloatVar();
        Text text = null!;
        var (host, node) = Scene(1 / 60.0, n =>
        {
            text = n.AddComponent<Text>();
            n.AddComponent<Text3DStringFloatVar>(t => { t.pre = "Loaded "; t.post = " now"; t.data = data; });
        });
        using var _ = host;
        host.Step();
        // A new variable holds 0, and the text already shows it after one frame, before a value is
        // set.
        Assert.Equal("Loaded 0.0% now", text.text);
        data.Value = value;
        host.Step();
        Assert.Equal(expected, text.text);
    }

    /// <summary>
    /// The columns are operation, A, B, c, expected vector and expected number; an operation that
    /// yields one kind of result leaves the other at zero. Lerp with c = 2 stops at B, so c is
    /// clamped. A vector as short as 1e-7 normalizes to zero and not to a unit vector. Dot gives 4
    /// + 10 + 18 = 32, and Angle is in degrees.
    /// </summary>
    public static TheoryData<Operations, Vector3, Vector3, float, Vector3, float> MathCases => new()
    {
        { Operations.Add, new(1, 2, 3), new(1, 1, 1), 0, new(2, 3, 4), 0 },
        { Operations.Subtract, new(1, 2, 3), new(1, 1, 1), 0, new(0, 1, 2), 0 },
        { Operations.Lerp, new(0, 0, 0), new(10, 0, 0), 2f, new(10, 0, 0), 0 },
        { Operations.Slerp, new(1, 0, 0), new(0, 0, 1), 0.5f, new(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)), 0 },
        { Operations.Normalize, new(0, 0, 5), default, 0, new(0, 0, 1), 0 },
        { Operations.Normalize, new(0, 0, 1e-7f), default, 0, Vector3.Zero, 0 },
        { Operations.NormalizeScale, new(0, 3, 0), default, 2f, new(0, 2, 0), 0 },
        { Operations.Cross, new(1, 0, 0), new(0, 1, 0), 0, new(0, 0, 1), 0 },
        { Operations.Dot, new(1, 2, 3), new(4, 5, 6), 0, default, 32 },
        { Operations.Distance, new(0, 0, 0), new(3, 4, 0), 0, default, 5 },
        { Operations.Angle, new(1, 0, 0), new(0, 1, 0), 0, default, 90 },
        { Operations.none, new(1, 0, 0), new(0, 1, 0), 0, default, 0 },
    };

    [Theory]
    [MemberData(nameof(MathCases))]
    public void Vector_math_calculates_when_read_and_fills_its_outputs(Operations op, Vector3 a, Vector3 b, float c, Vector3 vector, float number)
    {
        var outV = new Vector3Var();
        var outF = new FloatVar();
        var math = new Vector3Math { operation = op, A = new() { constantValue = a }, B = new() { constantValue = b }, c = new() { constantValue = c }, outVector = outV, outFloat = outF };
        // The number is read first and without any call to calculate, so reading fValue must do
        // the work by itself. Reading Value must also fill both output variables.
        Assert.Equal(number, math.fValue, 4);
        var v = math.Value;
        Assert.True(Vector3.Distance(vector, v) < 1e-4f, $"{op}: {v}");
        Assert.Equal(v, outV.Value);
        Assert.Equal(number, outF.Value, 4);
    }

    [Fact]
    public void Find_and_parent_retries_until_the_parent_appears_then_zeroes_its_coordinates()
    {
        var (host, node) = Scene(0.25, n =>
        {
            n.Position = new Vector3(1, 2, 3);
            n.AddComponent<FindAndParent>(f => { f.parentName = "Anchor"; f.timeBetweenAttempts = 1f; f.zeroLocalCoords = true; });
        });
        using var _ = host;
        // The anchor does not exist yet, so the attempts made within 1.6 s fail and leave the node
        // without a parent.
        host.StepSeconds(1.6);
        Assert.Null(node.Parent);
        Assert.Contains("Didn't find a parent using Anchor.  Trying again in 1", host.LogSink.Lines);
        var anchor = new Node("Anchor") { Position = new Vector3(5, 0, 0) };
        // Longer than the 1 s between attempts, so at least one retry falls after the anchor was
        // created.
        host.StepSeconds(1.5);
        Assert.Same(anchor, node.Parent);
        // With local coordinates at zero the node sits exactly on the anchor, instead of keeping
        // its own start at (1, 2, 3).
        Assert.Equal(anchor.Position, node.Position);
        Assert.Contains("Found parent, Anchor, using Anchor", host.LogSink.Lines);
        Assert.Contains("Zeroed local coords for Subject", host.LogSink.Lines);
        // Three more seconds would leave room for further attempts, so an unchanged count proves
        // that the search ends once a parent is found.
        int tries = host.LogSink.Lines.Count(l => l.StartsWith("Didn't find", StringComparison.Ordinal));
        host.StepSeconds(3);
        Assert.Equal(tries, host.LogSink.Lines.Count(l => l.StartsWith("Didn't find", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sticky_spring_closes_in_by_at_most_its_distance_per_frame_and_transform_listener_places_at_once()
    {
        Node target = null!;
        StickySpring spring = null!;
        var (host, node) = Scene(1 / 60.0, n => spring = n.AddComponent<StickySpring>(s =>
        {
            target = new Node("Target");
            s.target = target;
            s.offsetPosition = new() { constantValue = new Vector3(0, 1, 0) };
            s.maxDistance = new() { constantValue = 0.25f };
        }));
        using var _ = host;
        // The target plus its offset of (0, 1, 0) is the origin, where the node already is, so it
        // must not move.
        target.Position = new Vector3(0, -1, 0);
        host.StepFrames(2);
        Assert.Equal(Vector3.Zero, node.Position);
        target.Position = new Vector3(1, -1, 0);
        // The goal is now (1, 0, 0), and two frames of at most 0.25 reach 0.5. Two more would
        // arrive, and the frames after that must not overshoot.
        host.StepFrames(2);
        Assert.Equal(0.5f, node.Position.X, 4);
        host.StepFrames(10);
        Assert.Equal(new Vector3(1, 0, 0), node.Position);

        spring.Enabled = false;
        var listener = node.AddComponent<SetTransformListener>();
        // No step follows, so the position must be set within the call itself. The log rounds to
        // one decimal, -3.06 to -3.1, while the node keeps the full value.
        listener.SetPosition(new Vector3Var { Name = "Spot", Value = new Vector3(1.24f, 2, -3.06f) });
        Assert.Equal(new Vector3(1.24f, 2, -3.06f), node.Position);
        Assert.Contains("Setting Position: (1.2, 2.0, -3.1) for Spot", host.LogSink.Lines);
    }

    /// <summary>
    /// There is no tolerance, so 1 and 1.0001 count as different. A test value outside the enum,
    /// such as 42, does not hold and does not throw.
    /// </summary>
    [Theory]
    [InlineData(2f, ARPlayer.Tests.greaterThan, 1f, true)]
    [InlineData(1f, ARPlayer.Tests.greaterThan, 1f, false)]
    [InlineData(1f, ARPlayer.Tests.greaterThanEqual, 1f, true)]
    [InlineData(0.5f, ARPlayer.Tests.greaterThanEqual, 1f, false)]
    [InlineData(1f, ARPlayer.Tests.equal, 1f, true)]
    [InlineData(1f, ARPlayer.Tests.equal, 1.0001f, false)]
    [InlineData(1f, ARPlayer.Tests.notEqual, 1.0001f, true)]
    [InlineData(1f, ARPlayer.Tests.notEqual, 1f, false)]
    [InlineData(1f, ARPlayer.Tests.lessThanEqual, 1f, true)]
    [InlineData(2f, ARPlayer.Tests.lessThanEqual, 1f, false)]
    [InlineData(0.5f, ARPlayer.Tests.lessThan, 1f, true)]
    [InlineData(1f, ARPlayer.Tests.lessThan, 1f, false)]
    [InlineData(1f, (ARPlayer.Tests)42, 1f, false)]
    public void If_emitter_compares_exactly(float a, ARPlayer.Tests test, float b, bool holds) => Assert.Equal(holds, IfEmitter.Holds(a, test, b));

    [Fact]
    public void Event_emitter_emits_by_index_with_a_log_line_all_in_order_and_refuses_a_missing_index()
    {
        var events = Enumerable.Range(0, 3).Select(i => new ARPlayerEvent { Name = "E" + i }).ToList();
        var heard = new List<string>();
        var (host, node) = Scene(1 / 60.0, _ =>
        {
            foreach (var evt in events) Listen(evt).Response.AddListener(() => heard.Add(evt.Name));
        });
        using var __ = host;
        var emitter = node.AddComponent<EventEmitter>(x => x.events = [.. events]);
        emitter.EmitEventAtIndex(2);
        Assert.Equal(["E2"], heard);
        Assert.Contains("Emitting event: E2", host.LogSink.Lines);
        // Index 3 is one past the end and -1 lies before the start. Each call logs one error
        // instead of throwing, which makes two.
        emitter.EmitEventAtIndex(3);
        emitter.EmitEventAtIndex(-1);
        Assert.Equal(2, host.LogSink.Errors.Count);
        heard.Clear();
        emitter.EmitAllEvents();
        Assert.Equal(["E0", "E1", "E2"], heard);
        emitter.EmitEvent(events[1]);
        Assert.Equal("E1", heard[^1]);
        // An index beyond the three events starts again at the first one. It is not wrapped by
        // remainder, since 7 % 3 = 1 would emit E1. The index then moves on to 1.
        emitter.innerIndex = 7;
        heard.Clear();
        emitter.EmitCurrentEvent();
        Assert.Equal(["E0"], heard);
        Assert.Equal(1, emitter.innerIndex);
    }

    /// <summary>
    /// The result is (t - zero) / (one - zero), so 0.75 between 0.5 and 1 gives 0.25 / 0.5 = 0.5.
    /// When both ends are 0.2 the divisor becomes 0.0001, and 0.1 / 0.0001 gives 1000.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0f)]
    [InlineData(1f, 0.5f, 1f, 1f)]
    [InlineData(0.3f, 0.2f, 0.2f, 1000f)]
    public void Map_range_places_t_between_its_two_ends(float t, float zero, float one, float expected) =>
        Assert.Equal(expected, LerpFromFloatVar.mapRange(t, zero, one), 2);
}
