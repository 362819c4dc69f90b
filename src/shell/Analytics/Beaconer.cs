/*
 * Collects analytics events by name and sends them in batches from frame tasks. Data events arrive
 * through DataEventAdded, are checked by AddDataEvent, built by CreateEvent and stored in _events.
 * EmitOnSchedule hands the collection to EmitEventBatch, whose request runs through SubmitRequest
 * to ApplyResponse. The session and endpoint are made by StartSession, which must have run before
 * an event or request is built, so those paths call it themselves. With isLogging set, answers are
 * also gathered in _log and printed by the schedule.
 */
using System.Collections;
using System.Globalization;
using Kestrel.Platform;
using Kestrel.Platform.Input;
using Kestrel.Platform.Services;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Analytics;

/// <summary>
/// The analytics client of the run: one session, authored data events turned into service events
/// with the fixed attributes, and what was collected sent once per second in one request.
/// </summary>
public class Beaconer : Component
{
    public const string ProductName = "Kestrel";
    public const string SdkName = "kestrel-analytics-http";
    public const string SdkVersion = "1.0.0";
    public const float DELAY = 1f;

    /// <summary>
    /// These names must match the attribute keys that CreateEvent fills in. UsesFixedKey and the
    /// metric check rely on this list, so a key added in only one place would be judged differently
    /// by the two paths.
    /// </summary>
    private static readonly string[] FixedAttributes = ["installID", "language", "platform", "sessionID", "secondsSinceStartup"];

    public string _region = "local";
    public AnalyticsSession? _session;
    public AnalyticsEndpoint? _endpoint;
    public Dictionary<string, AnalyticsEvent> _events = new();
    /// <summary>
    /// Filled by LogEvent and emptied by LogEventResults, so it holds only lines that have not been
    /// printed yet.
    /// </summary>
    public Dictionary<string, string> _log = new();
    public bool isLogging;
    public StringVar? IdentityPoolId;
    public StringVar? BeaconId;
    public StringVar? InstallId;
    public StringVar? SessionId;
    public StringVar? language;
    public StringVar? platform;
    public AnalyticsCredentials? _credentials;
    public IAnalyticsClient? _client;

    /// <summary>
    /// Outcome of the latest answer; ApplyResponse compares against it to log changes of state
    /// rather than each failure.
    /// </summary>
    private bool _failing;

    /// <summary>
    /// Created at first use and then kept, so a later change of IdentityPoolId or _region has no
    /// effect on these credentials or on the client built from them.
    /// </summary>
    public AnalyticsCredentials Credentials => _credentials ??= Services.Analytics.GetCredentials(IdentityPoolId?.Value ?? "", _region);

    public IAnalyticsClient Client => _client ??= Services.Analytics.CreateClient(Credentials, _region);

    protected override void Awake()
    {
        // The send path runs first a second after start: compile it now, off the frame loop.
        CodeWarmup.Start(typeof(Beaconer), typeof(Bundles.BundleFetcher), typeof(DataEventListener));
        StartSession();
        DataEventListener.DataEventAdded += AddDataEvent;
        ApplicationFocus.Current.PauseChanged += OnPauseChanged;
    }

    // Frame tasks need a live component, so the send loop starts before the first frame rather than at creation.
    protected override void Start() => StartTask(EmitOnSchedule());

    protected override void OnDestroy()
    {
        // The event sources outlive this component, so a handler left behind would keep it
        // reachable and still be called after destruction.
        DataEventListener.DataEventAdded -= AddDataEvent;
        ApplicationFocus.Current.PauseChanged -= OnPauseChanged;
    }

    // Every resume starts another send loop beside the earlier ones; they share the collection.
    private void OnPauseChanged(bool paused)
    {
        if (!paused && IsActiveAndEnabled) StartTask(EmitOnSchedule());
    }

    /// <summary>The run's session and this installation's endpoint, made once.</summary>
    public void StartSession()
    {
        // Keeps the first session and endpoint, which makes repeated calls harmless. InstallId and
        // SessionId are copied below at that moment, so they must hold their values before the
        // first call.
        if (_session is not null) return;
        var info = Services.SystemInfo;
        _endpoint = new AnalyticsEndpoint
        {
            Address = InstallId?.Value ?? "",
            ChannelType = "CUSTOM",
            Demographic = new EndpointDemographic
            {
                Platform = info.Platform,
                PlatformVersion = info.OperatingSystem,
                AppVersion = info.AppVersion,
                ModelVersion = info.OperatingSystem,
                Model = info.DeviceModel,
            },
        };
        _session = new AnalyticsSession
        {
            Id = SessionId?.Value ?? "",
            StartTimestamp = DateTime.Now.ToString("o", CultureInfo.InvariantCulture),
            Duration = Milliseconds(Clock.RealTime),
        };
    }

    /// <summary>
    /// Rounds down to whole milliseconds: 2.0625 seconds is 2062.5 and gives 2062.
    /// </summary>
    private static long Milliseconds(float seconds) => (long)Math.Floor(seconds * 1000.0);

    protected override void Update()
    {
        // Keeps the running length current between events; CreateEvent sets it again at the moment
        // of an event.
        if (_session is not null) _session.Duration = Milliseconds(Clock.RealTime);
        if (Input.GetKeyDown(KeyCode.Space))
        {
            Log.Info("Space Key is pressed.");
            var evt = CreateEvent("generic", new Dictionary<string, string> { ["test"] = "Testing on Macbook" }, new Dictionary<string, double> { ["test"] = 1 });
            if (evt is not null) AddEventToBatch("spacePressed", evt);
        }
    }

    public void AddDataEvent(EventDataVar evd)
    {
        // The announcement can still reach a component that is already destroyed; such events are
        // dropped without a message.
        if (!IsAlive) return;
        // A name already collected in this interval keeps its first event: only the checks run, without building anything.
        if (_events.ContainsKey(evd.EventType))
        {
            // Repeats are tested before fixed keys, the same order as in the building path below,
            // so a faulty event is refused with the same reason either way.
            if (Repeats(evd) is { } repeat) Refuse(evd, repeat);
            else if (UsesFixedKey(evd)) Refuse(evd, "it uses a key of the fixed attributes");
            return;
        }
        var attrs = new Dictionary<string, string>();
        // TryAdd fails on the second use of a key, and the whole event is refused rather than one
        // of its values being chosen.
        foreach (var a in evd.Attrs)
            if (!attrs.TryAdd(a.Key, a.Value)) { Refuse(evd, $"attribute '{a.Key}' repeats"); return; }
        var metrics = new Dictionary<string, double>();
        foreach (var m in evd.Metrics)
            if (!metrics.TryAdd(m.Key, m.Value)) { Refuse(evd, $"metric '{m.Key}' repeats"); return; }
        var evt = CreateEvent(evd.EventType, attrs, metrics);
        if (evt is null) { Refuse(evd, "it uses a key of the fixed attributes"); return; }
        AddEventToBatch(evd.EventType, evt);
    }

    /// <summary>
    /// Compares each key with the ones before it, which needs no set or dictionary. For keys a, b,
    /// b the match comes at i = 2, j = 1 and names b; empty and single-entry lists pass. Attributes
    /// and metrics are separate, so one key may appear in both.
    /// </summary>
    private static string? Repeats(EventDataVar evd)
    {
        var attrs = evd.Attrs;
        for (int i = 0; i < attrs.Count; i++)
            for (int j = 0; j < i; j++)
                if (attrs[i].Key == attrs[j].Key) return $"attribute '{attrs[i].Key}' repeats";
        var metrics = evd.Metrics;
        for (int i = 0; i < metrics.Count; i++)
            for (int j = 0; j < i; j++)
                if (metrics[i].Key == metrics[j].Key) return $"metric '{metrics[i].Key}' repeats";
        return null;
    }

    /// <summary>
    /// Mirrors the refusals of CreateEvent for events that are not going to be built. Matching is
    /// exact, including case.
    /// </summary>
    private static bool UsesFixedKey(EventDataVar evd)
    {
        foreach (var a in evd.Attrs)
            if (Array.IndexOf(FixedAttributes, a.Key) >= 0) return true;
        foreach (var m in evd.Metrics)
            if (Array.IndexOf(FixedAttributes, m.Key) >= 0) return true;
        return false;
    }

    private static void Refuse(EventDataVar evd, string why) =>
        Log.Error($"Beaconer::AddDataEvent:ERROR: event '{evd.EventType}' is not recorded: {why}");

    /// <summary>The service event; null when attrs or metrics use a fixed key.</summary>
    public AnalyticsEvent? CreateEvent(string type, IReadOnlyDictionary<string, string> attrs, IReadOnlyDictionary<string, double> metrics)
    {
        StartSession();
        // One clock reading serves the session duration, the attribute and the metric, so the
        // three agree within an event.
        float seconds = Clock.RealTime;
        _session!.Duration = Milliseconds(seconds);
        var attributes = new Dictionary<string, string>
        {
            ["installID"] = InstallId?.Value ?? "",
            ["language"] = language?.Value ?? "",
            ["platform"] = platform?.Value ?? "",
            ["sessionID"] = SessionId?.Value ?? "",
            ["secondsSinceStartup"] = seconds.ToString(CultureInfo.CurrentCulture),
        };
        // The fixed keys are already present, so TryAdd fails for an authored attribute that uses
        // one, and the caller gets null.
        foreach (var (k, v) in attrs)
            if (!attributes.TryAdd(k, v)) return null;
        var values = new Dictionary<string, double> { ["secondsSinceStartup"] = seconds };
        // Only secondsSinceStartup is in the metrics at this point, so the list is consulted to
        // refuse the other fixed names, such as platform, here too.
        foreach (var (k, v) in metrics)
            if (Array.IndexOf(FixedAttributes, k) >= 0 || !values.TryAdd(k, v)) return null;
        return new AnalyticsEvent
        {
            AppTitle = ProductName,
            AppVersionCode = Services.SystemInfo.AppVersion,
            ClientSdkVersion = SdkVersion,
            SdkName = SdkName,
            Timestamp = DateTime.Now.ToString("o", CultureInfo.InvariantCulture),
            EventType = type,
            Session = _session,
            Attributes = attributes,
            Metrics = values,
        };
    }

    /// <summary>Within one interval only the first event of a name is kept.</summary>
    public void AddEventToBatch(string evtName, AnalyticsEvent evt) => _events.TryAdd(evtName, evt);

    /// <summary>
    /// Waits before it looks, so the first batch leaves no earlier than DELAY after the loop
    /// starts. Empty intervals send nothing, and the loop ends once the component is destroyed.
    /// </summary>
    public IEnumerator EmitOnSchedule()
    {
        while (IsAlive)
        {
            yield return Wait.Seconds(DELAY);
            if (_events.Count > 0) EmitEventBatch();
            if (isLogging && _log.Count > 0) LogEventResults();
        }
    }

    public void EmitEventBatch()
    {
        StartSession();
        var request = new PutEventsRequest { ApplicationId = BeaconId?.Value ?? "" };
        // The batch is filed under the endpoint's address, the same key LogEvent uses to find its
        // part of the answer.
        request.BatchItem[_endpoint!.Address] = new EventsBatch { Endpoint = _endpoint, Events = _events };
        // The request now owns the old dictionary, so a new one is assigned; clearing it would
        // empty the batch being sent. This also lets names from the last interval be collected
        // again.
        _events = new Dictionary<string, AnalyticsEvent>();
        // The main thread only hands the records over; the answer is applied by a frame task once it is there.
        StartTask(SubmitRequest(request));
    }

    public IEnumerator SubmitRequest(PutEventsRequest request)
    {
        Task<PutEventsResponse> sending;
        // An exception thrown before a task exists, for example while creating the client, becomes
        // a finished error response and takes the same route as an answer from the service.
        try
        {
            sending = Client.PutEventsAsync(request);
        }
        catch (Exception e)
        {
            sending = Task.FromResult(new PutEventsResponse { Error = e.Message });
        }
        // A task that is already done, like the error response above, is handled at once without
        // waiting.
        if (!sending.IsCompleted) yield return Wait.For(sending);
        // Result is read only after success, where it cannot throw. A faulted task gives the
        // message of its innermost exception; a cancelled one has no Exception, hence the fixed
        // text.
        ApplyResponse(sending.IsCompletedSuccessfully ? sending.Result : new PutEventsResponse { Error = sending.Exception?.GetBaseException().Message ?? "the request was cancelled" });
    }

    private void ApplyResponse(PutEventsResponse response)
    {
        // Only changes are reported: the outcomes fail, fail, success give one error at the first
        // failure and one notice at the success. _failing must be updated after this comparison.
        if (!response.Succeeded && !_failing) Log.Error($"Beaconer::SubmitRequest:ERROR: {response.Error ?? response.HttpStatusCode.ToString()}");
        else if (response.Succeeded && _failing) Log.Info("Beaconer: the analytics service accepts requests again");
        _failing = !response.Succeeded;
        if (isLogging && IsAlive) LogEvent(response);
    }

    public void LogEvent(PutEventsResponse response)
    {
        // The hash code serves as a prefix that groups the lines of one response, so answers
        // gathered before the next printout keep separate entries.
        var k = response.GetHashCode().ToString(CultureInfo.InvariantCulture);
        _log[k + ":httpCode"] = "httpCode: " + response.HttpStatusCode;
        // Without an entry for this endpoint, as in an error response made locally, only the HTTP
        // code line is kept.
        if (_endpoint is null || !response.Results.TryGetValue(_endpoint.Address, out var item)) return;
        _log[k + ":endpoint"] = string.Format(CultureInfo.InvariantCulture, "endpoint: {0}, message: {1}", item, item.EndpointItemResponse.Message);
        foreach (var (id, result) in item.EventsItemResponse) _log[k + ":" + id] = result.Message;
    }

    public void LogEventResults()
    {
        Log.Info("---Start Log Event Response---");
        foreach (var (key, value) in _log) Log.Info("-  " + key + ": " + value);
        Log.Info("--- End Log Event Response---");
        // Cleared after printing, so the next printout shows only newer answers.
        _log.Clear();
    }
}
