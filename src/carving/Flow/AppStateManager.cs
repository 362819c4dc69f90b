/*
 * Runs the carving flow as a state machine. Awake builds the behaviours from one shared set of
 * references; Start maps them to their states, subscribes to the callbacks and enters Launch. From
 * then on a callback handler picks the next state and StateChange carries it out. The main path is
 * Launch, ScanSessionCheck, CameraCheck, PointCloudCheck, ImageActivation, Scan, ScanCheck,
 * ImageAnchor, Spawn, ImageSessionCheck, AirCheck, Rise and RearCapture. Selfies branch off there
 * through FaceAnchor and SelfieCapture, and return by way of AirSessionCheck, AirPointCloudCheck,
 * AirAnchor and AirSpawnCheck.
 */
using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>
/// The carving flow. It owns one behaviour per state and moves between them only when one of
/// the callback lists it subscribes to is raised; a change runs the old state's leaving actions,
/// then the new state's entering actions. Changes may nest: an entering action can raise a report
/// that changes the state again before the outer change returns.
/// </summary>
public sealed class AppStateManager : Component
{
    /// <summary>
    /// When ClaimSingleton returns false, Awake stops before building behaviours, so that
    /// component's Start does nothing.
    /// </summary>
    public static AppStateManager? instance;

    public AppBehaviourReferences? appBehaviourReferences;

    /// <summary>
    /// The behaviours are built together in Awake, so a null here means that none of them exist;
    /// Start relies on this.
    /// </summary>
    [RuntimeState] public LaunchAppBehaviour? launchAppBehaviour;
    [RuntimeState] public ScanSessionCheckAppBehaviour? scanSessionCheckAppBehaviour;
    [RuntimeState] public CameraCheckAppBehaviour? cameraCheckAppBehaviour;
    [RuntimeState] public PointCloudCheckAppBehaviour? pointCloudCheckAppBehaviour;
    [RuntimeState] public ImageActivationAppBehaviour? imageActivationAppBehaviour;
    [RuntimeState] public ScanAppBehaviour? scanAppBehaviour;
    [RuntimeState] public ScanCheckAppBehaviour? scanCheckAppBehaviour;
    [RuntimeState] public ImageAnchorAppBehaviour? imageAnchorAppBehaviour;
    [RuntimeState] public SpawnAppBehaviour? spawnAppBehaviour;
    [RuntimeState] public ImageSessionCheckAppBehaviour? imageSessionCheckAppBehaviour;
    [RuntimeState] public AirCheckAppBehaviour? airCheckAppBehaviour;
    [RuntimeState] public RiseAppBehaviour? riseAppBehaviour;
    [RuntimeState] public RearCaptureAppBehaviour? rearCaptureAppBehaviour;
    [RuntimeState] public FaceAnchorAppBehaviour? faceAnchorAppBehaviour;
    [RuntimeState] public SelfieCaptureAppBehaviour? selfieCaptureAppBehaviour;
    [RuntimeState] public AirSessionCheckAppBehaviour? airSessionCheckAppBehaviour;
    [RuntimeState] public AirPointCloudCheckAppBehaviour? airPointCloudCheckAppBehaviour;
    [RuntimeState] public AirAnchorAppBehaviour? airAnchorAppBehaviour;
    [RuntimeState] public AirSpawnCheckAppBehaviour? airSpawnCheckAppBehaviour;

    /// <summary>
    /// Empty until Start fills it. InitState indexes it with each AppState value, so a new state
    /// needs an entry here or start-up throws.
    /// </summary>
    [RuntimeState] public Dictionary<AppState, AppBehaviour> appBehaviorMap = new();
    /// <summary>
    /// Guarded handlers compare against this to decide whether a report matters now.
    /// </summary>
    [RuntimeState] public AppState currentState = AppState.Launch;

    protected override void Awake()
    {
        if (!ClaimSingleton(ref instance)) return;
        if (appBehaviourReferences is null)
        {
            Log.Error("AppStateManager::ERROR: No appBehaviourReferences");
            return;
        }
        var r = appBehaviourReferences;
        launchAppBehaviour = new(r);
        scanSessionCheckAppBehaviour = new(r);
        cameraCheckAppBehaviour = new(r);
        pointCloudCheckAppBehaviour = new(r);
        imageActivationAppBehaviour = new(r);
        scanAppBehaviour = new(r);
        scanCheckAppBehaviour = new(r);
        imageAnchorAppBehaviour = new(r);
        spawnAppBehaviour = new(r);
        imageSessionCheckAppBehaviour = new(r);
        airCheckAppBehaviour = new(r);
        riseAppBehaviour = new(r);
        rearCaptureAppBehaviour = new(r);
        faceAnchorAppBehaviour = new(r);
        selfieCaptureAppBehaviour = new(r);
        airSessionCheckAppBehaviour = new(r);
        airPointCloudCheckAppBehaviour = new(r);
        airAnchorAppBehaviour = new(r);
        airSpawnCheckAppBehaviour = new(r);
    }

    protected override void Start()
    {
        if (appBehaviourReferences is null || launchAppBehaviour is null) return;
        appBehaviorMap = new Dictionary<AppState, AppBehaviour>
        {
            [AppState.Launch] = launchAppBehaviour,
            [AppState.ScanSessionCheck] = scanSessionCheckAppBehaviour!,
            [AppState.CameraCheck] = cameraCheckAppBehaviour!,
            [AppState.PointCloudCheck] = pointCloudCheckAppBehaviour!,
            [AppState.ImageActivation] = imageActivationAppBehaviour!,
            [AppState.Scan] = scanAppBehaviour!,
            [AppState.ScanCheck] = scanCheckAppBehaviour!,
            [AppState.ImageAnchor] = imageAnchorAppBehaviour!,
            [AppState.Spawn] = spawnAppBehaviour!,
            [AppState.ImageSessionCheck] = imageSessionCheckAppBehaviour!,
            [AppState.AirCheck] = airCheckAppBehaviour!,
            [AppState.Rise] = riseAppBehaviour!,
            [AppState.RearCapture] = rearCaptureAppBehaviour!,
            [AppState.FaceAnchor] = faceAnchorAppBehaviour!,
            [AppState.SelfieCapture] = selfieCaptureAppBehaviour!,
            [AppState.AirSessionCheck] = airSessionCheckAppBehaviour!,
            [AppState.AirPointCloudCheck] = airPointCloudCheckAppBehaviour!,
            [AppState.AirAnchor] = airAnchorAppBehaviour!,
            [AppState.AirSpawnCheck] = airSpawnCheckAppBehaviour!,
        };
        // The map must be filled before subscribing, since a report may change the state at once,
        // and subscribing must precede InitState so that reports raised while entering Launch are
        // heard.
        Subscribe(appBehaviourReferences);
        InitState();
    }

    private void Subscribe(AppBehaviourReferences r)
    {
        // A missing component or callback list is skipped silently, and the transitions it drives
        // then never happen. StateUtility creates onDelayEnd in its Awake, so this has to run
        // after that. The lambdas change state whatever the current state is.
        r.aRSessionHandler?.onSessionStabilityChange?.AddListener(ARSessionStateChange);
        r.stateUtility?.onDelayEnd?.AddListener(StateChange);
        r.launchUI?.onLaunchPhaseEnd?.AddListener(() => StateChange(AppState.ScanSessionCheck));
        r.aRCameraEventsHandler?.onCameraFrameRecieved?.AddListener(CameraCheckStateChange);
        r.pointCloudTrackableHandler?.onSpaceMapped?.AddListener(SpaceMappedStateChange);
        r.scanManager?.OnCameraGoodPosition?.AddListener(() => StateChange(AppState.ScanCheck));
        r.scanConfirmationUI?.onDrawingConfirmation?.AddListener(SetDrawingConfirmationState);
        r.capturePhaseUI?.Onback?.AddListener(() => StateChange(AppState.ScanSessionCheck));
        r.pumpkinImageAnchoringHandler?.onImageAnchored?.AddListener(() => StateChange(AppState.Spawn));
        r.pumpkinImageAnchoringHandler?.onImageUnAnchored?.AddListener(() => StateChange(AppState.ImageAnchor));
        r.pumpkinAnimator?.OnSpawnAnimationEnd?.AddListener(() => StateChange(AppState.ImageSessionCheck));
        r.pumpkinAirAnchoringHandler?.onAirAnchored?.AddListener(AirAnchoringStateCheck);
        r.pumpkinAnimator?.OnRiseAnimationEnd?.AddListener(() => StateChange(AppState.RearCapture));
        r.capturePhaseUI?.OnCameraViewToggle?.AddListener(CaptureStateToggle);
        r.pumpkinFaceAnchoringHandler?.onFaceAnchored?.AddListener(() => StateChange(AppState.SelfieCapture));
        r.pumpkinFaceAnchoringHandler?.onFaceUnAnchored?.AddListener(() => StateChange(AppState.FaceAnchor));
        r.pumpkinAirPositioner?.onPumpkinPlaced?.AddListener(AirPlacementStateChange);
    }

    private void InitState()
    {
        // Running the leaving actions of all states first gives the scene a known starting point,
        // with panels hidden and event sources off, before Launch switches on what it needs.
        foreach (var state in Enum.GetValues<AppState>()) appBehaviorMap[state].OnTransit(false);
        StateChange(AppState.Launch);
    }

    /// <summary>
    /// Asking for the current state again is not ignored: it runs that state's leaving and then its
    /// entering actions.
    /// </summary>
    private void StateChange(AppState newState)
    {
        if (appBehaviorMap.TryGetValue(currentState, out var leaving)) leaving.OnTransit(false);
        Log.Info("New State: " + newState);
        // Set before the entering actions run, so that a report they raise is judged against the
        // new state and a nested change leaves the right one. After a nested change, currentState
        // may no longer equal newState when this method returns.
        currentState = newState;
        if (appBehaviorMap.TryGetValue(newState, out var entering)) entering.OnTransit(true);
    }

    /// <summary>
    /// Stability moves only the three session checks forward. Example: instability in RearCapture
    /// leads to AirSessionCheck, and the next stable report leads on to AirPointCloudCheck.
    /// </summary>
    private void ARSessionStateChange(bool sessionStable)
    {
        if (sessionStable)
        {
            switch (currentState)
            {
                case AppState.ScanSessionCheck: StateChange(AppState.CameraCheck); break;
                case AppState.ImageSessionCheck: StateChange(AppState.AirCheck); break;
                case AppState.AirSessionCheck: StateChange(AppState.AirPointCloudCheck); break;
            }
            return;
        }
        // Only states that depend on a running session fall back, each to the check that starts
        // its own half of the flow; elsewhere instability is ignored.
        switch (currentState)
        {
            case AppState.Scan: StateChange(AppState.ScanSessionCheck); break;
            case AppState.RearCapture or AppState.AirAnchor: StateChange(AppState.AirSessionCheck); break;
        }
    }

    private void CameraCheckStateChange()
    {
        // Frames reported in other states are ignored, so one frame is enough to pass the check.
        if (currentState == AppState.CameraCheck) StateChange(AppState.PointCloudCheck);
    }

    /// <summary>
    /// Both point cloud checks share this report; the current state tells the scan half from the
    /// mid-air half.
    /// </summary>
    private void SpaceMappedStateChange()
    {
        if (currentState == AppState.AirPointCloudCheck) StateChange(AppState.AirAnchor);
        else if (currentState == AppState.PointCloudCheck) StateChange(AppState.ImageActivation);
    }

    /// <summary>
    /// A rejected drawing returns straight to Scan, without the session reset that ScanSessionCheck
    /// would do.
    /// </summary>
    private void SetDrawingConfirmationState(bool isConfirmed) => StateChange(isConfirmed ? AppState.ImageAnchor : AppState.Scan);

    private void CaptureStateToggle()
    {
        // FaceAnchor switched air tracking off, so the way back to the rear view starts at the
        // session check instead of going directly to RearCapture.
        if (currentState == AppState.SelfieCapture) StateChange(AppState.AirSessionCheck);
        else if (currentState == AppState.RearCapture) StateChange(AppState.FaceAnchor);
    }

    /// <summary>
    /// The first anchoring plays the rise animation; an anchoring after a later placement skips it
    /// and goes straight to capture.
    /// </summary>
    private void AirAnchoringStateCheck()
    {
        if (currentState == AppState.AirCheck) StateChange(AppState.Rise);
        else if (currentState == AppState.AirSpawnCheck) StateChange(AppState.RearCapture);
    }

    private void AirPlacementStateChange()
    {
        // Covers placing the pumpkin after a session check and moving it during rear capture.
        if (currentState is AppState.AirAnchor or AppState.RearCapture) StateChange(AppState.AirSpawnCheck);
    }
}
