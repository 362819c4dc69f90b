using Kestrel.Platform;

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
        if (dataManager.IsCameraWithinConstraints(out tempFeedback))
            sequence.ChangeSequence(ScanStep.captureDrawing);
        else
        {
            sequence.ChangeSequence(ScanStep.captureConstraints);
            if (tempFeedback is not null) scanConstraintsUI?.DisplayState(1, tempFeedback);
        }
    }
}
