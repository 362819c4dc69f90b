using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving;

/// <summary>
/// Coaches the user while the AR session is not tracking, as phone AR coaching overlays do:
/// "move your phone slowly" with a swaying phone while the session starts, and a tracking-lost
/// banner when tracking that was there drops. While either shows, prompts that ask for the box
/// are held back, since the session could not find the box anyway.
/// </summary>
public sealed class CoachingOverlay : Component
{
    public const string CoachingText = "Move your phone slowly to look around";
    public const string LostText = "Tracking lost — move slowly, keep the box in view";

    public ARSessionHandler? sessionHandler;
    /// <summary>While this cover is up it says the camera is getting ready; coaching waits for it.</summary>
    public LoadingScreen? loadingCover;
    /// <summary>Shown while the session starts: the text and the swaying phone.</summary>
    public Node? coaching;
    public RectTransform? swayingPhone;
    /// <summary>Shown when tracking that was there is lost.</summary>
    public Node? lostBanner;
    /// <summary>Prompts that ask the user to point the camera at the box; faded out (through a canvas group on each) while coaching.</summary>
    public Node[] boxPrompts = [];
    /// <summary>How far (canvas units) and how fast (cycles a second) the phone sways.</summary>
    public float swayDistance = 70f;
    public float swayFrequency = 0.6f;

    /// <summary>What shows now.</summary>
    [RuntimeState] public CoachingMode mode = CoachingMode.None;
    /// <summary>The session has tracked since the flow last restarted it.</summary>
    [RuntimeState] public bool hadTracking;
    [RuntimeState] private AppState? _lastFlowState;
    [RuntimeState] private bool? _boxPromptShown;
    [RuntimeState] private float _swayTime;
    [RuntimeState] private Vector2 _swayHome;

    [RuntimeState] private CanvasGroup[] _promptGroups = [];

    protected override void Start()
    {
        if (swayingPhone is not null) _swayHome = swayingPhone.anchoredPosition;
        _promptGroups = boxPrompts.Where(n => n.Alive()).Select(n => n.GetComponent<CanvasGroup>() ?? n.AddComponent<CanvasGroup>()).ToArray();
        Apply(CoachingMode.None);
    }

    protected override void Update()
    {
        var flow = AppStateManager.instance;
        var state = flow is { IsAlive: true } ? flow.currentState : AppState.Launch;
        // The flow restarts the session when a new scan begins (Start, or Back from the capture);
        // coaching starts over with it. Tracking lost while scanning restarts it too, but that the
        // user hears as the loss it is.
        if (state != _lastFlowState && state == AppState.ScanSessionCheck && _lastFlowState != AppState.Scan) hadTracking = false;
        _lastFlowState = state;

        bool tracking = sessionHandler is not null && sessionHandler.SessionState == SessionTrackingState.Stable;
        if (tracking) hadTracking = true;
        bool covered = loadingCover is { IsAlive: true } && loadingCover.remainingDisplayTime > 0f;
        var wanted = tracking || covered || state == AppState.Launch ? CoachingMode.None : hadTracking ? CoachingMode.TrackingLost : CoachingMode.Starting;
        if (wanted != mode) Apply(wanted);

        if (mode == CoachingMode.Starting && swayingPhone is not null)
        {
            _swayTime += Clock.DeltaTime;
            swayingPhone.anchoredPosition = _swayHome + new Vector2(swayDistance * MathF.Sin(_swayTime * swayFrequency * MathF.Tau), 0f);
        }
        ReportBoxPrompt();
    }

    private void Apply(CoachingMode next)
    {
        mode = next;
        coaching?.SetActive(next == CoachingMode.Starting);
        lostBanner?.SetActive(next == CoachingMode.TrackingLost);
        foreach (var group in _promptGroups)
            if (group is { IsAlive: true }) group.alpha = next == CoachingMode.None ? 1f : 0f;
        _swayTime = 0f;
        Log.Info("Coaching: " + next switch
        {
            CoachingMode.Starting => CoachingText,
            CoachingMode.TrackingLost => LostText,
            _ => "off",
        });
    }

    /// <summary>Logs when a box prompt comes into view or goes, so a run can be checked from its log.</summary>
    private void ReportBoxPrompt()
    {
        bool shown = mode == CoachingMode.None && boxPrompts.Any(n => n.Alive() && n.ActiveInHierarchy);
        if (shown == _boxPromptShown) return;
        _boxPromptShown = shown;
        Log.Info("Box prompt: " + (shown ? "shown" : "hidden"));
    }
}
