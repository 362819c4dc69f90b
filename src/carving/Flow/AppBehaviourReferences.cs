/*
 * Holds the components and nodes that the flow's state behaviours switch on and off, and the small
 * helpers they do it with. Each behaviour gets this object in its constructor and calls the
 * helpers from its Transit method. The references are nullable and the helpers skip a missing one,
 * so a gap in the wiring makes a step do nothing instead of throwing.
 */
using Kestrel.Capture;
using Kestrel.Carving.Pumpkin;
using Kestrel.Carving.Scan;
using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>Everything the carving flow's states act on, wired in content data.</summary>
public sealed class AppBehaviourReferences : Component
{
    public LaunchPhaseUI? launchUI;
    public ImageTrackableHandler? imageTrackableHandler;
    public PumpkinImageAnchoringHandler? pumpkinImageAnchoringHandler;
    public AirTrackableHandler? airTrackableHandler;
    public PumpkinAirAnchoringHandler? pumpkinAirAnchoringHandler;
    public FaceTrackableHandler? faceTrackableHandler;
    public PumpkinFaceAnchoringHandler? pumpkinFaceAnchoringHandler;
    public PointCloudTrackableHandler? pointCloudTrackableHandler;
    public ScanManager? scanManager;
    public ScanConstraintsUI? scanConstraintsUI;
    public ScanConfirmationUI? scanConfirmationUI;
    public CapturePhaseUI? capturePhaseUI;
    public CustomizationWallUI? customizationWallUI;
    public CustomizationsHandler? customizationsHandler;
    /// <summary>
    /// The node that Parent attaches to an anchor; AirCheckAppBehaviour also reads its pose to
    /// create an air anchor in place.
    /// </summary>
    public Node? pumpkinSetup;
    public TrackingOffsetMotionController? pumpkinMotionController;
    public PumpkinAirPositioner? pumpkinAirPositioner;
    public AnchorPhaseUI? anchoringPhaseUI;
    public Node? airAnchorUI;
    public PointCloudCheckUI? pointCloudCheckUI;
    public PumpkinAnimator? pumpkinAnimator;
    public PumpkinParenter? pumpkinParenter;
    public PumpkinUpdate? pumpkinUpdate;
    public CameraMode? cameraMode;
    public StateUtility? stateUtility;
    public ARSessionHandler? aRSessionHandler;
    public ARCameraEventsHandler? aRCameraEventsHandler;
    public string pumpkinEmergeAudioID = "";
    [RuntimeState] public AudioData? pumpkinEmergeAudioData;

    /// <summary>
    /// Resolves the ID once at start, so a later change of pumpkinEmergeAudioID has no effect here;
    /// the data stays null if there is no AudioManager instance.
    /// </summary>
    protected override void Start() => pumpkinEmergeAudioData = AudioManager.instance?.Find(pumpkinEmergeAudioID);

    // Small helpers the state behaviours share; each does one content-facing step.
    internal static void Show(Component? c, bool visible) => c?.Node.SetActive(visible);

    internal static void Show(Node? n, bool visible) => n?.SetActive(visible);

    /// <summary>
    /// Toggles the component alone, whereas Show switches the whole node.
    /// </summary>
    internal static void Enable(Component? c, bool enabled)
    {
        if (c is not null) c.Enabled = enabled;
    }

    /// <summary>
    /// Needs both pumpkinSetup and pumpkinParenter; if either is missing, the pumpkin keeps its
    /// present parent.
    /// </summary>
    internal void Parent(AnchorType type, bool applyDefaultTransform)
    {
        if (pumpkinSetup is not null) pumpkinParenter?.SetParentAnchor(pumpkinSetup, type, applyDefaultTransform);
    }

    internal void PumpkinVisible(bool visible) => pumpkinUpdate?.SetPumpkinVisibility(visible);

    internal void SessionEvents(bool on) => aRSessionHandler?.SetActiveARSessionEvents(on);

    internal void CameraView(CameraViewMode mode)
    {
        if (cameraMode is not null) cameraMode.CurrentCameraView = mode;
    }
}
