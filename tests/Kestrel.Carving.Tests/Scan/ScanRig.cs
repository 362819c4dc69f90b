/*
 * Builds a complete scan for tests: camera, drawing corners, constraints, guidance displays and a
 * ScanManager, with fakes for the image tracker, the anchoring and the step sequence. A test moves
 * the camera with LookDownFrom, calls Find or Lose on the tracker, steps the host and reads the
 * shown text, the entered steps or the recorded calls. The rig plays the part of the scene's
 * wiring: entering a step on the fake sequence switches the guidance display and, for
 * captureDrawing, tells the scan that its constraints are met.
 */
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using Kestrel.TestKit;
using System.Numerics;

namespace Kestrel.Carving.Tests.Scan;

/// <summary>
/// A scan on the headless host: a main camera looking straight down at a 0.18 × 0.24 m drawing
/// area at the origin (screen up = world +z), the two constraints and one display per step.
/// </summary>
internal sealed class ScanRig : IDisposable
{
    public readonly ContentSceneRig Rig;
    public HeadlessHost Host => Rig.Host;
    public readonly Camera Camera;
    public readonly Node Setup;
    public readonly CaptureConstraintsManager Manager;
    public readonly ProximityCaptureConstraints Proximity;
    public readonly RotationCaptureConstraints Rotation;
    public readonly ScanConstraintsUI UI;
    public readonly FeedbackUI[] Displays;
    public readonly FakeTracker Tracker = new();
    public readonly FakeAnchoring Anchoring = new();
    public readonly FakeSequence Sequence = new();
    public ScanManager Scan = null!;
    public Node ScanNode = null!;
    /// <summary>
    /// Counts how often the scan raised OnCameraGoodPosition, so a test can tell one report from a
    /// repeated one.
    /// </summary>
    public int GoodPositionCount;

    /// <summary>
    /// Pass false to have the ScanManager added to an inactive node; the test can then activate
    /// ScanNode when it chooses.
    /// </summary>
    public ScanRig(bool scanActive = true)
    {
        // The screen size is static and outlives a test. It is reset before the camera is made, so
        // sizes left by another test cannot shift the projected corners.
        Screen.Width = Screen.DefaultWidth;
        Screen.Height = Screen.DefaultHeight;
        Rig = new ContentSceneRig(installDevice: false, mainSceneName: "Scan");
        var cameraNode = new Node("AR Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraNode.AddComponent<Camera>();
        LookDownFrom(0.56f);

        Setup = new Node("Scan setup");
        // The corners lie flat at y = 0 under Setup: ±0.09 in x gives the 0.18 width, ±0.12 in z
        // the 0.24 height. Top means larger z, which matches the camera's up direction.
        Node Corner(string name, float x, float z) => new(name, Setup) { LocalPosition = new Vector3(x, 0, z) };
        var tl = Corner("topLeft", -0.09f, 0.12f);
        var tr = Corner("topRight", 0.09f, 0.12f);
        var bl = Corner("bottomLeft", -0.09f, -0.12f);
        var br = Corner("bottomRight", 0.09f, -0.12f);

        var constraints = new Node("Constraints");
        Proximity = constraints.AddComponent<ProximityCaptureConstraints>(p =>
        {
            p.minWidthPercent = 50f;
            p.maxWidthPercent = 75f;
            (p.zoomInText, p.zoomOutText, p.offscreenText) = ("Move closer", "Move back", "Keep the drawing on screen");
        });
        Rotation = constraints.AddComponent<RotationCaptureConstraints>(r =>
            (r.xRotationOff, r.zRotationOff, r.yRotationOff) = ("Tilt forward", "Tilt back", "Turn the phone"));
        Manager = constraints.AddComponent<CaptureConstraintsManager>(m =>
        {
            (m.topLeft, m.topRight, m.bottomLeft, m.bottomRight) = (tl, tr, bl, br);
            // Order matters: the displays below list Distance before Angle to match proximity
            // before rotation.
            m.constraintsSequence = [Proximity, Rotation];
        });

        var canvas = new Node("Guidance");
        // The text sits on a child that starts hidden, while the display component sits on the
        // canvas node, so hiding the child does not deactivate the component that must show it
        // again.
        FeedbackUI Display<T>(string name) where T : FeedbackUI, new()
        {
            var shown = new Node(name, canvas);
            shown.SetActive(false);
            var text = shown.AddComponent<Text>();
            return canvas.AddComponent<T>(d => (d.toggleMe, d.displayText) = ([shown], text));
        }
        // The position in this array is the index that ScanConstraintsUI shows: 0 for finding the
        // box, 1 and 2 for the two constraints, 3 for holding still.
        Displays = [Display<FeedbackUI>("Find the box"), Display<FeedbackUI>("Distance"), Display<RotationFeedback>("Angle"), Display<FeedbackUI>("Hold still")];
        UI = canvas.AddComponent<ScanConstraintsUI>(u => u.displays = Displays);

        Sequence.EntryEvents(ScanStep.scanning).AddListener(() => UI.DisplayState(0));
        // State 2 is a step, not an array position: with subIndices at 1 it becomes 3, the Hold
        // still display. The lambda reads Scan when it runs, so this step must not be entered
        // before Scan is assigned below.
        Sequence.EntryEvents(ScanStep.captureDrawing).AddListener(() =>
        {
            UI.DisplayState(2);
            Scan.ScanConstraintsSatisfied();
        });

        ScanNode = new Node("Scan manager");
        // Must come before AddComponent, so that the manager is created on a node that is already
        // inactive.
        if (!scanActive) ScanNode.SetActive(false);
        Scan = ScanNode.AddComponent<ScanManager>(s =>
        {
            s.imageTrackableHandler = Tracker;
            s.pumpkinParenter = Anchoring;
            s.dataManager = Manager;
            s.scanConstraintsUI = UI;
            s.scanConstraintsSetup = Setup;
            s.sequence = Sequence;
        });
        // Keeps a list the manager already has and makes one only if there is none, so adding the
        // listener cannot fail on null.
        Scan.OnCameraGoodPosition ??= new CallbackList();
        Scan.OnCameraGoodPosition.AddListener(() => GoodPositionCount++);
    }

    /// <summary>Camera straight above the drawing's centre, the phone's top towards the drawing's top edge.</summary>
    public void LookDownFrom(float height, float turnDegrees = 0f)
    {
        Camera.Node.Position = new Vector3(0, height, 0);
        // The right-hand rotation applies first: look straight down, then turn about the world's
        // vertical axis. In the other order the turn would no longer be about the vertical.
        Camera.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f) *
                               MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
    }

    /// <summary>
    /// Empty while no display has been chosen.
    /// </summary>
    public string ShownText => UI.displayedIndex is { } i ? Displays[i].displayText!.text : "";

    public void Dispose() => Rig.Dispose();
}

internal sealed class FakeTracker : IScanImageTracker
{
    public CallbackList onImageTrackableFound { get; } = new();
    public CallbackList onImageTrackableOutOfView { get; } = new();
    public bool IsImageTracked { get; set; }

    public void Find()
    {
        // The flag is set before the event, so a listener that asks IsImageTracked already sees
        // the new state; Lose keeps the same order.
        IsImageTracked = true;
        onImageTrackableFound.Invoke();
    }

    public void Lose()
    {
        IsImageTracked = false;
        onImageTrackableOutOfView.Invoke();
    }
}

internal sealed class FakeAnchoring : IScanAnchoring
{
    /// <summary>
    /// Calls are kept in order as "lay" or "detach" plus the node's name, so a test can check both
    /// what happened and in which sequence.
    /// </summary>
    public readonly List<string> Calls = new();

    public void LayOnImage(Node node) => Calls.Add("lay " + node.Name);

    public void Detach(Node node) => Calls.Add("detach " + node.Name);
}

internal sealed class FakeSequence : IScanSequence
{
    /// <summary>
    /// Lists exist from the start, so listeners can be added before a step is entered. A step
    /// outside these three throws on lookup.
    /// </summary>
    private readonly Dictionary<ScanStep, CallbackList> _entries = new()
    {
        [ScanStep.scanning] = new(), [ScanStep.captureConstraints] = new(), [ScanStep.captureDrawing] = new(),
    };

    public readonly List<ScanStep> Entered = new();

    public ScanStep? SelectedStep { get; private set; }

    public void ChangeSequence(ScanStep step)
    {
        // Entering the current step again does nothing: no entry in Entered and no event.
        // SelectedStep starts as null, so the first change always goes through.
        if (SelectedStep == step) return;
        // Set before the event runs, so a listener that changes the step again starts from the new
        // one.
        SelectedStep = step;
        Entered.Add(step);
        _entries[step].Invoke();
    }

    public CallbackList EntryEvents(ScanStep step) => _entries[step];
}
