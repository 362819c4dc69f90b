namespace Kestrel.Platform.AR;

/// <summary>
/// The AR session: checks availability, installs if needed and allowed, runs the device while
/// enabled, and reports its state through <see cref="stateChanged"/>.
/// </summary>
public sealed class ARSession : Component
{
    /// <summary>Install the AR software when the device needs it.</summary>
    public bool attemptUpdate = true;
    public bool matchFrameRateRequested = true;
    public TrackingMode requestedTrackingMode = TrackingMode.PositionAndRotation;

    /// <summary>Raised on every state change.</summary>
    public CallbackList<ARSessionStateChanged> stateChanged = new();

    private ARRuntime? _runtime;
    private bool _availabilityKnown;
    private bool _resetRequested;

    public ARSessionState state { get; private set; } = ARSessionState.None;

    private bool _deviceUpdated;

    /// <summary>The tracking mode the device last applied; the requested one until it has run.</summary>
    public TrackingMode currentTrackingMode => _deviceUpdated && _runtime?.Provider is { } p ? p.CurrentTrackingMode : requestedTrackingMode;

    /// <summary>Whether the device last matched the frame rate; the request until it has run.</summary>
    public bool matchFrameRateEnabled => _deviceUpdated && _runtime?.Provider is { } p ? p.MatchFrameRateEnabled : matchFrameRateRequested;

    /// <summary>True while the device runs a session for this component.</summary>
    public bool IsRunning { get; private set; }

    protected override void Awake()
    {
        _runtime = ARRuntime.Current;
        _runtime.sessions.Add(this);
    }

    protected override void OnEnable()
    {
        if (!_availabilityKnown) SetState(ARSessionState.CheckingAvailability);
    }

    protected override void OnDisable()
    {
        if (IsRunning)
        {
            _runtime?.Provider?.SetRunning(false);
            IsRunning = false;
        }
        if (state is ARSessionState.SessionInitializing or ARSessionState.SessionTracking) SetState(ARSessionState.Ready);
    }

    protected override void OnDestroy() => _runtime?.sessions.Remove(this);

    /// <summary>Forgets everything tracked; the session initializes again.</summary>
    public void Reset()
    {
        _resetRequested = true;
        if (IsRunning && _runtime?.Provider is { } p)
        {
            p.Reset();
            _resetRequested = false;
            SetState(ARSessionState.SessionInitializing);
        }
    }

    /// <summary>A frame task that asks the device whether it supports AR and ends with the answer in <see cref="state"/>.</summary>
    public System.Collections.IEnumerator CheckAvailability()
    {
        if (!_availabilityKnown) CheckNow();
        yield break;
    }

    private void CheckNow()
    {
        var device = _runtime?.Provider;
        _availabilityKnown = true;
        var answer = device?.Availability ?? ARSessionState.Unsupported;
        if (answer == ARSessionState.NeedsInstall && attemptUpdate && IsActiveAndEnabled)
        {
            SetState(ARSessionState.Installing);
            if (device!.Install()) SetState(ARSessionState.Ready);
            else SetState(ARSessionState.NeedsInstall);
        }
        else
        {
            SetState(answer is ARSessionState.Ready or ARSessionState.NeedsInstall ? answer : ARSessionState.Unsupported);
        }
    }

    internal void BeforeDeviceUpdate()
    {
        if (!IsActiveAndEnabled) return;
        if (!_availabilityKnown || state is ARSessionState.CheckingAvailability) CheckNow();
        if (!IsRunning && state == ARSessionState.Ready && _runtime?.Provider is { } p)
        {
            p.SetRunning(true);
            IsRunning = true;
            if (_resetRequested)
            {
                p.Reset();
                _resetRequested = false;
            }
            SetState(ARSessionState.SessionInitializing);
        }
    }

    internal void AfterDeviceUpdate()
    {
        if (!IsRunning || _runtime?.Provider is not { } p) return;
        _deviceUpdated = true;
        var s = p.SessionState;
        if (s is ARSessionState.SessionInitializing or ARSessionState.SessionTracking) SetState(s);
    }

    private void SetState(ARSessionState next)
    {
        if (state == next) return;
        state = next;
        stateChanged.Invoke(new ARSessionStateChanged(next));
    }
}
