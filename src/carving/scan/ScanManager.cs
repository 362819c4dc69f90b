using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// Runs the drawing scan: waits for the box image, lays the corner markers on it and checks the
/// capture constraints every frame. All constraints holding selects the capture step, whose
/// content leads to <see cref="ScanConstraintsSatisfied"/> and so to <see cref="OnCameraGoodPosition"/>.
/// </summary>
public sealed class ScanManager : Component
{
    public IScanImageTracker? imageTrackableHandler;
    public CaptureConstraintsManager? dataManager;
    public ScanConstraintsUI? scanConstraintsUI;
    /// <summary>Carries the scan guide and the four corner markers; laid on the box image while it is in view.</summary>
    public Node? scanConstraintsSetup;
    public IScanAnchoring? pumpkinParenter;
    public CallbackList? OnCameraGoodPosition;
    [RuntimeState] public FeedbackData? tempFeedback;
    public IScanSequence? sequence;

    /// <summary>After a refused scan, how far the phone must move or turn before the drawing is scanned again.</summary>
    public float rescanMoveDistance = 0.03f;
    public float rescanTurnDegrees = 4f;
    /// <summary>Seconds between looks at the drawing while waiting for a change.</summary>
    public float drawingCheckInterval = 0.75f;
    /// <summary>Whether the drawing looks different from the one scanned last; content data (optional).</summary>
    public Func<bool>? drawingChanged;
    public FeedbackData rescanFeedback = new() { message = "Move your phone a little, or change the drawing, to scan again" };

    /// <summary>The camera pose when the last scan was refused; null while scanning is free to go ahead.</summary>
    [RuntimeState] public Pose? rescanFrom;
    [RuntimeState] private float _sinceDrawingCheck;

    [RuntimeState] private bool _initialized;
    [RuntimeState] private bool _subscribed;

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        // The flow may hide this node before its first frame; initialise here so a scan that
        // starts with the box already in view is not stuck waiting for the image to be lost and found.
        Init();
        if (imageTrackableHandler is null) return;
        imageTrackableHandler.onImageTrackableFound.AddListener(DrawingInView);
        imageTrackableHandler.onImageTrackableOutOfView.AddListener(DrawingOutOfView);
        _subscribed = true;
        if (imageTrackableHandler.IsImageTracked)
        {
            Log.Info("IsTrackingCHECK ");
            DrawingInView();
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && imageTrackableHandler is not null)
        {
            imageTrackableHandler.onImageTrackableFound.RemoveListener(DrawingInView);
            imageTrackableHandler.onImageTrackableOutOfView.RemoveListener(DrawingOutOfView);
        }
        _subscribed = false;
        DrawingOutOfView();
    }

    private void Init()
    {
        if (_initialized) return;
        _initialized = true;
        if (scanConstraintsUI is not null && dataManager is not null)
            scanConstraintsUI.subIndices = dataManager.constraintsSequence.Length - 1;
        OnCameraGoodPosition ??= new CallbackList();
        if (sequence is null) Log.Error("ScanManager::ERROR: no step sequence");
        sequence?.ChangeSequence(ScanStep.scanning);
    }

    /// <summary>
    /// Holds the next scan back until the phone has moved or turned a little, or the drawing has
    /// changed, so a refused drawing is not scanned again the moment the scan comes back.
    /// Bound in content to the confirmation panel's "Scan again".
    /// </summary>
    public void WaitForChangeBeforeScanning()
    {
        rescanFrom = Camera.main is { } camera ? new Pose(camera.Node.Position, camera.Node.Rotation) : null;
        _sinceDrawingCheck = 0f;
    }

    private bool HeldForRescan()
    {
        if (rescanFrom is not { } from) return false;
        var camera = Camera.main;
        bool moved = camera is null
                     || Vector3.Distance(camera.Node.Position, from.Position) >= rescanMoveDistance
                     || MathX.Angle(camera.Node.Rotation, from.Rotation) >= rescanTurnDegrees;
        if (!moved && drawingChanged is not null)
        {
            _sinceDrawingCheck += Clock.DeltaTime;
            if (_sinceDrawingCheck >= drawingCheckInterval)
            {
                _sinceDrawingCheck = 0f;
                moved = drawingChanged();
            }
        }
        if (moved)
        {
            rescanFrom = null;
            return false;
        }
        return true;
    }

    /// <summary>Raises <see cref="OnCameraGoodPosition"/>; bound in content to the capture step.</summary>
    public void ScanConstraintsSatisfied() => OnCameraGoodPosition?.Invoke();

    private void DrawingInView()
    {
        if (sequence?.SelectedStep != ScanStep.scanning) return;
        if (scanConstraintsSetup is not null) pumpkinParenter?.LayOnImage(scanConstraintsSetup);
        sequence.ChangeSequence(ScanStep.captureConstraints);
    }

    private void DrawingOutOfView()
    {
        sequence?.ChangeSequence(ScanStep.scanning);
        if (pumpkinParenter is not null && scanConstraintsSetup is not null)
            pumpkinParenter.Detach(scanConstraintsSetup);
    }

    protected override void Update()
    {
        if (sequence is null || dataManager is null || sequence.SelectedStep is null or ScanStep.scanning) return;
        // The hold is looked at every frame, so moving away and back counts as a move.
        bool held = HeldForRescan();
        if (dataManager.IsCameraWithinConstraints(out tempFeedback))
        {
            if (held)
            {
                sequence.ChangeSequence(ScanStep.captureConstraints);
                scanConstraintsUI?.DisplayState(1, rescanFeedback);
                return;
            }
            sequence.ChangeSequence(ScanStep.captureDrawing);
        }
        else
        {
            sequence.ChangeSequence(ScanStep.captureConstraints);
            if (tempFeedback is not null) scanConstraintsUI?.DisplayState(1, tempFeedback);
        }
    }
}
