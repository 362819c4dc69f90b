using Kestrel.Capture;
using Kestrel.Carving.Scan;
using Kestrel.Platform;

namespace Kestrel.Carving.Content.Scan;

/// <summary>
/// Content entry points of the drawing scan and the carving filters. The scene assembly calls
/// <see cref="Build"/> once, wires <see cref="ScanParts.ScanManager"/>'s OnCameraGoodPosition
/// into the flow, shows and hides the scan manager's and the guidance's nodes from the flow, and
/// calls <see cref="BuildFilters"/> and <see cref="CreateTextureManipulatorFactory"/> for the carving.
/// </summary>
public static class ScanContent
{
    public const float MinWidthPercent = 35f;
    public const float MaxWidthPercent = 80f;

    /// <summary>
    /// The scan: the guide and markers laid on the print (<paramref name="layout"/>, defaults
    /// matching the box), the two constraints (distance, then angle), the guidance displays
    /// under <paramref name="canvas"/> and the scan manager, with the steps' entry lists of
    /// <paramref name="sequence"/> bound: the first step asks for the box and hides the guide,
    /// the constraint step shows the guide, and the capture step shows the hold-still feedback
    /// whose end raises OnCameraGoodPosition.
    /// </summary>
    public static ScanParts Build(Node parent, Node canvas, IScanSequence sequence, IScanImageTracker? imageTracker,
        IScanAnchoring? parenter, DrawingAreaLayout? layout = null)
    {
        layout ??= new DrawingAreaLayout();
        var guide = ScanGuideBuilder.Build(parent, layout);

        var constraintsNode = new Node("Scan Constraints", parent);
        var proximity = constraintsNode.AddComponent<ProximityCaptureConstraints>(p =>
        {
            p.minWidthPercent = MinWidthPercent;
            p.maxWidthPercent = MaxWidthPercent;
            p.zoomInText = ScanTexts.ZoomIn;
            p.zoomOutText = ScanTexts.ZoomOut;
            p.offscreenText = ScanTexts.Offscreen;
        });
        var rotation = constraintsNode.AddComponent<RotationCaptureConstraints>(r =>
        {
            r.xRotationOff = ScanTexts.TiltForward;
            r.zRotationOff = ScanTexts.TiltBack;
            r.yRotationOff = ScanTexts.Turn;
        });
        var constraints = constraintsNode.AddComponent<CaptureConstraintsManager>(m =>
        {
            (m.topLeft, m.topRight, m.bottomLeft, m.bottomRight) = (guide.TopLeft, guide.TopRight, guide.BottomLeft, guide.BottomRight);
            m.constraintsSequence = [proximity, rotation];
        });

        var (ui, feedback) = ScanGuidanceBuilder.Build(canvas);

        guide.Frame.SetActive(false);
        sequence.EntryEvents(ScanStep.scanning).AddPersistentListener(() =>
        {
            feedback.Cancel();
            guide.Frame.SetActive(false);
            ui.DisplayState(0);
        });
        sequence.EntryEvents(ScanStep.captureConstraints).AddPersistentListener(() =>
        {
            feedback.Cancel();
            guide.Frame.SetActive(true);
        });
        sequence.EntryEvents(ScanStep.captureDrawing).AddPersistentListener(() =>
        {
            ui.DisplayState(2);
            feedback.Play();
        });

        // Made last: it selects its first step as it comes alive, which runs the entries bound above.
        var scanNode = new Node("Scan Manager", parent);
        var scan = scanNode.AddComponent<ScanManager>(s =>
        {
            s.imageTrackableHandler = imageTracker;
            s.pumpkinParenter = parenter;
            s.dataManager = constraints;
            s.scanConstraintsUI = ui;
            s.scanConstraintsSetup = guide.Setup;
            s.sequence = sequence;
            s.OnCameraGoodPosition = new CallbackList();
        });

        feedback.onFeedbackEnd!.AddPersistentListener(scan.ScanConstraintsSatisfied);

        return new ScanParts(scan, ui, constraints, feedback, guide);
    }

    /// <summary>The three carving filters on a root node of their own (they keep it across scene unloads).</summary>
    public static Node BuildFilters()
    {
        var node = new Node("Carving Filters");
        node.AddComponent<IP_Lightness>();
        node.AddComponent<IP_Contrast>();
        node.AddComponent<IP_BlackAndWhite>();
        return node;
    }

    /// <summary>The carving's texture manipulator settings: lightness, contrast, grey, cut out by the mask plane.</summary>
    public static TextureManipulatorFactory CreateTextureManipulatorFactory(Node maskPlane) => new()
    {
        processingStack = [EditingMode.lightness, EditingMode.contrast, EditingMode.blackNwhite],
        maskPlane = maskPlane,
        maskTextureSourceFactory = new CameraTextureSourceFactory { layerMask = 1 << CarvingLayers.Mask, reduceTextureSize = false },
    };
}
