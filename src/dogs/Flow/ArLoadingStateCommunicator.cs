using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Shell;

namespace Kestrel.Dogs.Flow;

/// <summary>
/// Ends the AR loading state once the AR session tracks, and never sooner than
/// <see cref="autoLoadDelay"/> seconds after this component was made.
/// </summary>
public sealed class ArLoadingStateCommunicator : StateCommunicator
{
    public float autoLoadDelay = 1f;
    [RuntimeState] public float startTime;

    private ARSession? _session;
    private bool _begun;

    // On creation; frame tasks can start only once the component is enabled, right after.
    protected override void OnEnable()
    {
        if (_begun) return;
        _begun = true;
        _session = (GetComponentInParent<AccessSceneData>() ?? Engine.Current.Scenes.FindFirst<AccessSceneData>())?.arSessionScript;
        if (_session is { state: ARSessionState.SessionTracking })
        {
            StartTask(CompleteAfterDelay());
            return;
        }
        startTime = Clock.RealTime;
        _session?.stateChanged.AddListener(OnSessionStateChanged);
        StartTask(CheckSupport());
    }

    protected override void OnDestroy() => _session?.stateChanged.RemoveListener(OnSessionStateChanged);

    private IEnumerator CheckSupport()
    {
        if (_session is { state: ARSessionState.None or ARSessionState.CheckingAvailability } session)
            yield return session.CheckAvailability();
    }

    private void OnSessionStateChanged(ARSessionStateChanged change)
    {
        if (change.state != ARSessionState.SessionTracking) return;
        _session?.stateChanged.RemoveListener(OnSessionStateChanged);
        float elapsed = Clock.RealTime - startTime;
        if (elapsed < autoLoadDelay)
        {
            autoLoadDelay -= elapsed;
            StartTask(CompleteAfterDelay());
        }
        else
        {
            StartTask(CompleteWhenConnected());
        }
    }

    private IEnumerator CompleteAfterDelay()
    {
        yield return Wait.Seconds(autoLoadDelay);
        yield return CompleteWhenConnected();
    }

    /// <summary>The manager may not have handed out the controller yet on the first frames.</summary>
    private IEnumerator CompleteWhenConnected()
    {
        while (thisState is null) yield return null;
        Complete();
    }
}
