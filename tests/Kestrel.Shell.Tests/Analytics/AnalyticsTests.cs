/*
 * Runs the metrics, beaconing and relay components in a headless host and checks what reaches the
 * fake analytics service. Events added to the beaconer are collected by name and sent together
 * about once a second, so tests step the host past an interval and then look at the recorded
 * requests. The session start event makes the first request, which is why many tests step 1.05
 * seconds before adding their own events and count from there. Log lines and errors are read from
 * the host's log sink.
 */
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Hosting.Headless;
using Kestrel.Platform.Input;
using Kestrel.Platform.Services;
using Kestrel.Shell.Analytics;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>
    /// Owns one host with a loaded analytics scene, and must be disposed to end it. The string
    /// variables and events are created here and handed to the components, so a test sees the same
    /// objects that they use.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly StringVar Install = new(), Session = new(), Language = new(), Platform = new();
        public readonly ARPlayerEvent Start = new() { Name = "sessionStart" }, Pause = new() { Name = "pause" }, Resume = new() { Name = "resume" };
        public readonly ARPlayerEvent Tapped = new() { Name = "tapped" };
        public Metrics Metrics = null!;
        public Beaconer Beaconer = null!;
        public DataEventListener Relay = null!;

        public Run(bool randomize = true, bool logging = false, MemoryPreferences? preferences = null)
        {
            // Has to happen before the scene loads, because the install id is settled during
            // loading.
            if (preferences is not null) Host.Services.Preferences = preferences;
            Host.LoadMainScene("Main", _ =>
            {
                var n = new Node("Analytics");
                Metrics = n.AddComponent<Metrics>(m =>
                {
                    m.installID = Install; m.sessionID = Session; m.language = Language; m.platform = Platform;
                    m.sessionStart = Start; m.sessionPause = Pause; m.sessionResume = Resume; m.randomizeInstallID = randomize;
                });
                // Gets the same variable objects as the metrics component, so ids set there show
                // up in the requests without a direct link between the two.
                Beaconer = n.AddComponent<Beaconer>(b =>
                {
                    b.InstallId = Install; b.SessionId = Session; b.language = Language; b.platform = Platform;
                    b.BeaconId = new StringVar { Value = "app-1" }; b.IdentityPoolId = new StringVar { Value = "pool" }; b.isLogging = logging;
                });
                var start = new EventDataVar { EventType = "sessionStart" };
                // Turns the plain session start event into a data event: when Start is raised, the
                // listener calls its own AddDataEvent with the prepared data.
                new Node("Start Relay").AddComponent<DataEventListener>(l => { l.Event = Start; l.Response.AddPersistentListener(l, x => x.AddDataEvent(start)); });
                // Has no response attached. It is kept so that a test can push a data event
                // through a relay instead of calling the beaconer.
                Relay = new Node("Tap Relay").AddComponent<DataEventListener>(l => l.Event = Tapped);
            });
        }

        public IReadOnlyList<PutEventsRequest> Requests => Host.Analytics.Requests;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Attributes go into a list, not a dictionary, so that a test can pass the same key twice.
    /// </summary>
    private static EventDataVar Data(string type, params (string Key, string Value)[] attrs) =>
        new() { EventType = type, Attrs = attrs.Select(a => new StringStringVar { Key = a.Key, Value = a.Value }).ToList() };

    [Fact]
    public void The_start_event_reaches_the_service_in_one_request_with_the_endpoint_and_session()
    {
        using var run = new Run();
        run.Host.StepSeconds(1.05);
        var request = Assert.Single(run.Requests);
        Assert.Equal("app-1", request.ApplicationId);
        var (address, batch) = Assert.Single(request.BatchItem);
        Assert.Equal(run.Install.Value, address);
        // Parsing and formatting again gives the same text, so the id is a GUID in the default
        // lower-case form with hyphens.
        Assert.Equal(Guid.Parse(run.Install.Value).ToString(), run.Install.Value);
        var evt = batch.Events["sessionStart"];
        Assert.Equal(run.Session.Value, evt.Session.Id);
        Assert.Equal("English", run.Language.Value);
        Assert.Equal(run.Host.SystemInfo.Platform, batch.Endpoint.Demographic.Platform);
        Assert.Equal(run.Host.SystemInfo.OperatingSystem, batch.Endpoint.Demographic.ModelVersion);
        Assert.Equal(["pool"], run.Host.Analytics.CredentialsIssued.Select(c => c.IdentityPoolId));

        // Nothing collected: nothing sent.
        run.Host.StepSeconds(3);
        Assert.Single(run.Requests);
    }

    [Fact]
    public void Within_an_interval_only_the_first_event_of_a_type_is_sent_with_the_fixed_attributes_first()
    {
        using var run = new Run();
        run.Host.StepSeconds(1.05);
        run.Beaconer.AddDataEvent(Data("tap", ("A", "1"), ("B", "2")));
        // Has the same name as the event before it in the same interval, so it is dropped whole
        // and "A" stays "1".
        run.Beaconer.AddDataEvent(Data("tap", ("A", "9")));
        run.Host.StepSeconds(1);
        var evt = run.Requests[^1].BatchItem[run.Install.Value].Events["tap"];
        // The sequence comparison also checks order: the fixed keys come first, then the event's
        // own in the order given.
        Assert.Equal(["installID", "language", "platform", "sessionID", "secondsSinceStartup", "A", "B"], evt.Attributes.Keys);
        Assert.Equal("1", evt.Attributes["A"]);
        Assert.Equal(["secondsSinceStartup"], evt.Metrics.Keys);
        // The attribute is text in the current culture, so it is parsed with that culture before
        // being compared with the numeric metric.
        Assert.Equal(float.Parse(evt.Attributes["secondsSinceStartup"], System.Globalization.CultureInfo.CurrentCulture), (float)evt.Metrics["secondsSinceStartup"], 3);
        // The duration is in milliseconds and is at least the event's own time. An event at 1.06 s
        // allows 1060 to 2160, which leaves room for the wait until the batch is sent.
        Assert.InRange(evt.Session.Duration, (long)Math.Floor(evt.Metrics["secondsSinceStartup"] * 1000), (long)Math.Floor(evt.Metrics["secondsSinceStartup"] * 1000) + 1100);
    }

    /// <summary>
    /// Covers a key given twice and a key that clashes with a fixed one, in first and in second
    /// place. The whole event is refused, not just the offending attribute.
    /// </summary>
    [Theory]
    [InlineData("repeated attribute", "A", "A")]
    [InlineData("fixed key", "sessionID", "B")]
    [InlineData("fixed key second", "B", "platform")]
    public void A_data_event_that_repeats_or_overrides_a_key_is_not_recorded(string why, string first, string second)
    {
        using var run = new Run();
        run.Host.StepSeconds(1.05);
        run.Beaconer.AddDataEvent(Data("bad", (first, "1"), (second, "2")));
        run.Host.StepSeconds(2);
        // The one request is the session start, so the refused event caused no send.
        Assert.Single(run.Requests);
        Assert.Single(run.Host.LogSink.Errors, e => e.StartsWith("Beaconer::AddDataEvent:ERROR: event 'bad'", StringComparison.Ordinal));
        // Also when an event of that name is already collected in the interval (the short path that builds nothing).
        run.Beaconer.AddDataEvent(Data("bad", ("ok", "1")));
        // The name is already collected, so this event would be dropped anyway. Its bad keys must
        // still be reported, which brings the error count to two.
        run.Beaconer.AddDataEvent(Data("bad", (first, "1"), (second, "2")));
        Assert.Equal(2, run.Host.LogSink.Errors.Count(e => e.StartsWith("Beaconer::AddDataEvent:ERROR: event 'bad'", StringComparison.Ordinal)));
        // The text just labels the case in the test output, and this check keeps the parameter in
        // use.
        Assert.NotNull(why);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Responses_are_logged_only_when_logging_is_on(bool logging)
    {
        using var run = new Run(logging: logging);
        run.Host.StepSeconds(2.1);
        var lines = run.Host.LogSink.Lines;
        if (!logging)
        {
            Assert.DoesNotContain(lines, l => l.Contains("Log Event Response", StringComparison.Ordinal));
            return;
        }
        // The response block is checked line by line from its header: HTTP status, endpoint, one
        // line for the event, then the footer. The number in front varies, so the pattern accepts
        // any integer.
        int start = lines.ToList().IndexOf("---Start Log Event Response---");
        Assert.True(start >= 0);
        Assert.Matches(@"^-  -?\d+:httpCode: httpCode: Accepted$", lines[start + 1]);
        Assert.Matches(@"^-  -?\d+:endpoint: endpoint: .+, message: Accepted$", lines[start + 2]);
        Assert.Matches(@"^-  -?\d+:sessionStart: Accepted$", lines[start + 3]);
        Assert.Equal("--- End Log Event Response---", lines[start + 4]);
    }

    [Fact]
    public void Install_ids_are_new_each_start_unless_kept_in_the_stored_preferences()
    {
        // One preferences object passed to successive runs plays the part of storage that outlives
        // a restart.
        var prefs = new MemoryPreferences();
        string first, second;
        using (var run = new Run(randomize: true, preferences: prefs)) first = run.Install.Value;
        using (var run = new Run(randomize: true, preferences: prefs)) second = run.Install.Value;
        Assert.NotEqual(first, second);
        // A randomized id is not written to the preferences, so it cannot turn up in a later run
        // that keeps its id.
        Assert.False(prefs.HasKey(Metrics.INSTALLID));

        using (var run = new Run(randomize: false, preferences: prefs)) first = run.Install.Value;
        Assert.Equal(first, prefs.GetString(Metrics.INSTALLID));
        using (var run = new Run(randomize: false, preferences: prefs))
        {
            Assert.Equal(first, run.Install.Value);
            // The forced id must replace the stored one as well, which the next run shows by
            // starting with a different value.
            run.Metrics.ForceNewInstallID();
        }
        using (var run = new Run(randomize: false, preferences: prefs)) Assert.NotEqual(first, run.Install.Value);
    }

    [Fact]
    public void Pause_and_resume_are_announced_and_a_resume_adds_a_send_loop_on_the_same_collection()
    {
        using var run = new Run();
        int paused = 0, resumed = 0;
        new Node("P").AddComponent<ARPlayerListener>(l => l.Event = run.Pause).Response.AddListener(() => paused++);
        new Node("R").AddComponent<ARPlayerListener>(l => l.Event = run.Resume).Response.AddListener(() => resumed++);
        run.Host.StepSeconds(1.05);
        ApplicationFocus.For(run.Host.Engine).Report(true);
        // A repeated report of the same state is not a change, so three reports give one pause and
        // one resume.
        ApplicationFocus.For(run.Host.Engine).Report(true);
        ApplicationFocus.For(run.Host.Engine).Report(false);
        Assert.Equal((1, 1), (paused, resumed));
        // Moves into the middle of an interval, so the event below is added while both send loops
        // are waiting.
        run.Host.StepSeconds(0.5);
        run.Beaconer.AddDataEvent(Data("tap"));
        run.Host.StepSeconds(1.0);
        // Either loop sends the event; the other finds the collection empty: one request for it.
        Assert.Single(run.Requests, r => r.BatchItem.Values.Single().Events.ContainsKey("tap"));
    }

    [Fact]
    public void The_space_key_collects_a_test_event()
    {
        using var run = new Run();
        run.Host.StepSeconds(1.05);
        InputSystem.For(run.Host.Engine).State.SetKey(KeyCode.Space, true);
        // A single step handles the key but ends well before the next send, so the event can still
        // be found in the collection.
        run.Host.Step();
        Assert.Contains("Space Key is pressed.", run.Host.LogSink.Lines);
        var evt = run.Beaconer._events["spacePressed"];
        Assert.Equal("generic", evt.EventType);
        Assert.Equal("Testing on Macbook", evt.Attributes["test"]);
        Assert.Equal(1, evt.Metrics["test"]);
    }

    [Fact]
    public void The_fixed_attributes_carry_the_run_identity_and_a_fixed_key_is_refused_as_a_metric_too()
    {
        using var run = new Run();
        run.Host.StepSeconds(1.05);
        // Calls the factory directly with empty dictionaries, so the attributes found are the ones
        // it adds itself. A null result means that the event was refused.
        var evt = run.Beaconer.CreateEvent("x", new Dictionary<string, string>(), new Dictionary<string, double>())!;
        Assert.Equal((run.Install.Value, run.Language.Value, run.Platform.Value, run.Session.Value),
            (evt.Attributes["installID"], evt.Attributes["language"], evt.Attributes["platform"], evt.Attributes["sessionID"]));
        Assert.Equal(("Kestrel", run.Host.SystemInfo.AppVersion, "x"), (evt.AppTitle, evt.AppVersionCode, evt.EventType));
        Assert.Null(run.Beaconer.CreateEvent("x", new Dictionary<string, string>(), new Dictionary<string, double> { ["installID"] = 1 }));
        // The event adds this key to its own metrics, so a caller's value would collide there too.
        Assert.Null(run.Beaconer.CreateEvent("x", new Dictionary<string, string>(), new Dictionary<string, double> { ["secondsSinceStartup"] = 1 }));
    }

    [Fact]
    public void A_failing_service_is_reported_once_until_it_accepts_again_and_a_destroyed_client_stops_listening()
    {
        using var run = new Run();
        // Set before the first step, so the session start is already refused.
        run.Host.Analytics.Failing = true;
        run.Host.StepSeconds(1.05);
        for (int i = 0; i < 3; i++)
        {
            // A new name for each round gives every interval something to send. The sends keep
            // failing, yet a single error is logged.
            run.Beaconer.AddDataEvent(Data("tap" + i));
            run.Host.StepSeconds(1);
        }
        Assert.Single(run.Host.LogSink.Errors, e => e.StartsWith("Beaconer::SubmitRequest:ERROR: the network is down", StringComparison.Ordinal));
        run.Host.Analytics.Failing = false;
        run.Beaconer.AddDataEvent(Data("back"));
        run.Host.StepSeconds(1);
        Assert.Contains("Beaconer: the analytics service accepts requests again", run.Host.LogSink.Lines);
        // Failed sends do not appear in the list, so the one entry comes from after the recovery.
        Assert.Single(run.Requests);

        EngineObject.Destroy(run.Beaconer.Node);
        // The step lets the destruction take effect before the relay and the focus reports try to
        // reach the beaconer.
        run.Host.Step();
        run.Relay.AddDataEvent(Data("after"));
        ApplicationFocus.For(run.Host.Engine).Report(true);
        // A resume normally adds a send loop, so this checks that a destroyed client does not
        // start one.
        ApplicationFocus.For(run.Host.Engine).Report(false);
        run.Host.StepSeconds(2);
        Assert.Single(run.Requests);
        Assert.DoesNotContain(run.Host.LogSink.Errors, e => e.Contains("Beaconer", StringComparison.Ordinal) && e.Contains("after", StringComparison.Ordinal));
    }
}
