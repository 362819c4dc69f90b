/*
 * Runs one theory over a table whose rows give a state, a direction and the effects expected. For
 * each row the test holds a trackable of each kind, forces the named switches the wrong way and
 * lets Arrange upset the remaining effects. It then calls the state's OnTransit directly, compares
 * the switches and runs Check. Arrange hands Check a context object for each effect, so a new
 * effect needs a case in both, while a new on/off fact needs only an entry in Switches. The
 * switches are compared before Check, because some checks step frames and so let the experience
 * move on.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Flow;

/// <summary>
/// What each state's entering and leaving actions do to the experience as a user meets it: which
/// panels show, which trackers and inputs run, where the pumpkin hangs and how it is set up, what
/// plays. Every switch a row names is first put the other way, so a missing or inverted action
/// shows; every switch a row does not name must be left as it was.
/// </summary>
public class CarvingFlowEffectsTests
{
    /// <summary>An on/off fact about the experience, read and forced through the real components.</summary>
    private sealed record Switch(string Name, Func<AppBehaviourReferences, bool> Read, Action<AppBehaviourReferences, bool> Force);

    /// <summary>
    /// The names are the words used in Rows and must be unique, since Single throws on a duplicate.
    /// The three event switches have no flag to read, so they are judged by the number of runtime
    /// listeners on the handler's found event, and forced through the anchoring handler that
    /// connects them.
    /// </summary>
    private static readonly Switch[] Switches =
    [
        new("launch", r => r.launchUI!.Node.ActiveSelf, (r, v) => r.launchUI!.Node.SetActive(v)),
        new("point cloud prompt", r => r.pointCloudCheckUI!.Node.ActiveSelf, (r, v) => r.pointCloudCheckUI!.Node.SetActive(v)),
        new("scan guide", r => r.scanConstraintsUI!.Node.ActiveSelf, (r, v) => r.scanConstraintsUI!.Node.SetActive(v)),
        new("scanner", r => r.scanManager!.Node.ActiveSelf, (r, v) => r.scanManager!.Node.SetActive(v)),
        new("confirmation", r => r.scanConfirmationUI!.scanConfirmationUIObj!.ActiveSelf, (r, v) => r.scanConfirmationUI!.scanConfirmationUIObj!.SetActive(v)),
        new("box prompt", r => r.anchoringPhaseUI!.anchoringGuideTextUI!.ActiveSelf, (r, v) => r.anchoringPhaseUI!.anchoringGuideTextUI!.SetActive(v)),
        new("air prompt", r => r.airAnchorUI!.ActiveSelf, (r, v) => r.airAnchorUI!.SetActive(v)),
        new("capture controls", r => r.capturePhaseUI!.captureUI!.ActiveSelf, (r, v) => r.capturePhaseUI!.captureUI!.SetActive(v)),
        new("pumpkin", r => r.pumpkinSetup!.ActiveSelf, (r, v) => r.pumpkinSetup!.SetActive(v)),
        new("trails tab", r => TrailsTab(r).ActiveSelf, (r, v) => TrailsTab(r).SetActive(v)),
        new("trail accessories", r => r.customizationsHandler!.trailAccessories.container!.ActiveSelf,
            (r, v) => r.customizationsHandler!.trailAccessories.container!.SetActive(v)),
        new("image tracking", r => r.imageTrackableHandler!.Enabled, (r, v) => r.imageTrackableHandler!.Enabled = v),
        new("air tracking", r => r.airTrackableHandler!.Enabled, (r, v) => r.airTrackableHandler!.Enabled = v),
        new("face tracking", r => r.faceTrackableHandler!.Enabled, (r, v) => r.faceTrackableHandler!.Enabled = v),
        new("feature points", r => r.pointCloudTrackableHandler!.Enabled, (r, v) => r.pointCloudTrackableHandler!.Enabled = v),
        new("camera frames", r => r.aRCameraEventsHandler!.Enabled, (r, v) => r.aRCameraEventsHandler!.Enabled = v),
        new("drag", r => r.pumpkinMotionController!.Enabled, (r, v) => r.pumpkinMotionController!.Enabled = v),
        new("tap to place", r => r.pumpkinAirPositioner!.Enabled, (r, v) => r.pumpkinAirPositioner!.Enabled = v),
        new("session events", r => r.aRSessionHandler!.isEmittingEvents, (r, v) => r.aRSessionHandler!.isEmittingEvents = v),
        new("selfie camera", r => r.cameraMode!.currentCameraView == CameraViewMode.Selfie,
            (r, v) => r.cameraMode!.CurrentCameraView = v ? CameraViewMode.Selfie : CameraViewMode.Rear),
        new("spawn animator", r => r.pumpkinAnimator!.animator!.Enabled, (r, v) => r.pumpkinAnimator!.animator!.Enabled = v),
        new("image events", r => r.imageTrackableHandler!.onImageTrackableFound.RuntimeCount > ImageFoundBase(r),
            (r, v) => r.pumpkinImageAnchoringHandler!.SetPumpkinImageTrackingEvents(v)),
        new("face events", r => r.faceTrackableHandler!.onFaceTrackableFound.RuntimeCount > 0,
            (r, v) => r.pumpkinFaceAnchoringHandler!.SetPumpkinFaceTrackingEvents(v)),
        new("air events", r => r.airTrackableHandler!.onAirTrackableFound.RuntimeCount > 0,
            (r, v) => r.pumpkinAirAnchoringHandler!.SetPumpkinAirTrackingEvents(v)),
        new("emerge sound", r => r.pumpkinEmergeAudioData!.audio!.isPlaying,
            (r, v) => { if (v) r.pumpkinEmergeAudioData!.PlayAudio(); else r.pumpkinEmergeAudioData!.StopAudio(); }),
    ];

    private static Node TrailsTab(AppBehaviourReferences r) =>
        r.customizationWallUI!.customizationPanelsContainer!.trailCustomizationTypeTab!.Node;

    // The scan listens to the image handler while it is shown; only the anchoring handler's own connection counts here.
    private static int ImageFoundBase(AppBehaviourReferences r) => r.scanManager!.IsActiveAndEnabled ? 1 : 0;

    /// <summary>
    /// Each state's entering (true) and leaving (false) actions. "x" switches x on, "!x" off;
    /// other words name effects checked by <see cref="Arrange"/> and <see cref="Check"/>.
    /// </summary>
    public static TheoryData<AppState, bool, string> Rows => new()
    {
        { AppState.Launch, true, "launch, !selfie camera, !air tracking" },
        { AppState.Launch, false, "!launch" },
        { AppState.ScanSessionCheck, true, "session reset, library reassigned, !selfie camera, session events" },
        { AppState.ScanSessionCheck, false, "!session events" },
        { AppState.CameraCheck, true, "camera frames" },
        { AppState.CameraCheck, false, "!camera frames" },
        { AppState.PointCloudCheck, true, "point cloud prompt, prompt:move your phone slowly around the box, feature points" },
        { AppState.PointCloudCheck, false, "!point cloud prompt, !feature points" },
        { AppState.ImageActivation, true, "scan guide, image tracking, air tracking, scan after a second" },
        { AppState.ImageActivation, false, "!scan guide" },
        { AppState.Scan, true, "scanner, scan guide, session events" },
        { AppState.Scan, false, "!scanner, !scan guide, !session events" },
        { AppState.ScanCheck, true, "confirmation" },
        { AppState.ScanCheck, false, "!confirmation" },
        { AppState.ImageAnchor, true, "box prompt, !pumpkin, customizations removed, parent:root:reset, !emerge sound, image events" },
        { AppState.ImageAnchor, false, "!box prompt, !pumpkin" },
        { AppState.Spawn, true, "spawn animator, parent:image:reset, pumpkin, drawing handed over, spawn played, emerge sound" },
        { AppState.Spawn, false, "!spawn animator, !image events" },
        { AppState.ImageSessionCheck, true, "session events" },
        { AppState.ImageSessionCheck, false, "!session events" },
        { AppState.AirCheck, true, "anchor at the pumpkin, air events" },
        { AppState.AirCheck, false, "!air events" },
        { AppState.Rise, true, "parent:air:kept, rising" },
        { AppState.Rise, false, "" },
        { AppState.RearCapture, true, "pumpkin, drag, capture controls, session events, tap to place, !image tracking" },
        { AppState.RearCapture, false, "!pumpkin, !drag, !capture controls, !session events, !tap to place, parent:root:kept" },
        { AppState.FaceAnchor, true, "!air tracking, selfie camera, face events, face tracking" },
        { AppState.FaceAnchor, false, "" },
        { AppState.SelfieCapture, true, "pumpkin, capture controls, !trails tab, !trail accessories, parent:face:reset, face set-up" },
        { AppState.SelfieCapture, false, "!pumpkin, !capture controls, trails tab, trail accessories, parent:root:kept, !face events, !face tracking" },
        { AppState.AirSessionCheck, true, "parent:root:kept, !selfie camera, air tracking, session events" },
        { AppState.AirSessionCheck, false, "!session events" },
        { AppState.AirPointCloudCheck, true, "point cloud prompt, prompt:move your phone slowly, feature points" },
        { AppState.AirPointCloudCheck, false, "!point cloud prompt, !feature points" },
        { AppState.AirAnchor, true, "air prompt, tap to place, session events" },
        { AppState.AirAnchor, false, "!air prompt, !tap to place, !session events" },
        { AppState.AirSpawnCheck, true, "anchor before the camera, air events" },
        { AppState.AirSpawnCheck, false, "parent:air:reset, mid-air set-up, !air events" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Entering_and_leaving_each_state_switches_what_its_row_says_and_nothing_else(AppState state, bool entering, string row)
    {
        // A new fixture for each row keeps forced switches and held anchors from reaching the next
        // one.
        using var f = new CarvingFlowFixture();
        var r = f.Refs;
        // This comes first because it steps frames and turns trackers and the camera on and off,
        // which would undo switches that were already forced.
        HoldEveryReference(f);
        // Commas separate effects, so an effect's own text can't contain one; colons separate its
        // arguments. An empty row gives no effects, so leaving Rise only checks that no switch
        // moved.
        var effects = row.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var named = new Dictionary<string, bool>();
        foreach (var e in effects)
        {
            var name = e.TrimStart('!');
            // "!launch" stores false under "launch": the switch is forced on below and must read
            // off after the transition. A word that isn't a switch name is left for Arrange.
            if (Switches.Any(s => s.Name == name)) named[name] = !e.StartsWith('!');
        }
        // Done before Arrange, whose "spawn played" case reads the forced state of the player and
        // puts it back.
        foreach (var (name, on) in named) Switches.Single(s => s.Name == name).Force(r, !on);
        // ToDictionary calls Arrange at once for each effect. The whole text is the key, so Check
        // still sees arguments such as those of "parent:air:kept"; an effect repeated within a row
        // would throw here.
        var arranged = effects.Where(e => !named.ContainsKey(e.TrimStart('!'))).ToDictionary(e => e, e => Arrange(f, e));
        // Taken after forcing and arranging, since arranging can move a switch that the row
        // doesn't name: "rising" shows the pumpkin, and the Rise row must then leave it shown.
        var before = Switches.ToDictionary(s => s.Name, s => s.Read(r));
        Assert.Equal(AppState.Launch, f.Flow.currentState);

        // Calls only this side of one state's behaviour, without asking the flow to change state.
        // That is why currentState must still be Launch afterwards.
        f.Flow.appBehaviorMap[state].OnTransit(entering);

        // A named switch must have the row's value and the others their value from the snapshot.
        // This has to come before Check, where "scan after a second" lets the flow move on to
        // Scan.
        foreach (var s in Switches)
        {
            bool expected = named.TryGetValue(s.Name, out var on) ? on : before[s.Name];
            Assert.True(expected == s.Read(r), $"{state} {(entering ? "entering" : "leaving")}: '{s.Name}' should be {(expected ? "on" : "off")}");
        }
        foreach (var (effect, context) in arranged) Check(f, effect, context);
        Assert.Equal(AppState.Launch, f.Flow.currentState); // none of the actions raised a report the flow answers
        // The predicate matches any entry, so a single logged error fails the row.
        Assert.DoesNotContain(f.Host.LogSink.Errors, _ => true);
    }

    /// <summary>
    /// The box print (limited, behind the phone), a face (limited) and a mid-air anchor are all
    /// held, so that each parent the flow asks for exists; none of them is tracked, so no
    /// anchoring report fires. The session is not stable, so no stability report fires either.
    /// </summary>
    private static void HoldEveryReference(CarvingFlowFixture f)
    {
        var r = f.Refs;
        f.Device.SessionTrackingState = ARSessionState.SessionInitializing;
        // With the camera at the origin, the print and the face below lie at negative z, behind
        // it, while the air anchor at z = 1.5 is in front.
        f.Device.CameraPose = Pose.Identity;
        f.Device.ImageList.Add(new SensedImage(f.Device.NewId(), Kestrel.Platform.AR.BoxDescription.Standard.PrintName,
            new Pose(new Vector3(0, 0, -1), Quaternion.Identity), new Vector2(0.18f, 0.18f), TrackingState.Limited));
        f.Device.FaceList.Add(new SensedFace(f.Device.NewId(), new Pose(new Vector3(0, 0, -0.4f), Quaternion.Identity), TrackingState.Limited));
        // Set before CreateAirAnchor is called, so that the new anchor doesn't start out as
        // tracked.
        f.Device.AnchorState = TrackingState.Limited;
        r.imageTrackableHandler!.Enabled = true;
        r.faceTrackableHandler!.Enabled = true;
        r.airTrackableHandler!.Enabled = true;
        r.cameraMode!.CurrentCameraView = CameraViewMode.Selfie;
        // Gives the handlers time to pick up the print and the face; the three frames after
        // CreateAirAnchor do the same for the anchor.
        f.Host.StepFrames(3);
        r.airTrackableHandler.CreateAirAnchor(new Pose(new Vector3(0.2f, 0.1f, 1.5f), Quaternion.Identity));
        f.Host.StepFrames(3);
        // These three are preconditions for the "parent" checks. A missing trackable gives null,
        // which Check also uses for the root, so a pumpkin with no parent could pass for one that
        // was attached.
        Assert.NotNull(r.imageTrackableHandler.GetTrackableTransform());
        Assert.NotNull(r.faceTrackableHandler.GetTrackableTransform());
        Assert.NotNull(r.airTrackableHandler.GetTrackableTransform());
        // Back to an idle configuration; the held references stay (disabled services do not update).
        r.faceTrackableHandler.Enabled = false;
        // Rows that don't name the selfie camera therefore start with it off.
        r.cameraMode.CurrentCameraView = CameraViewMode.Rear;
        f.Host.Step();
    }

    /// <summary>
    /// The offset is about 0.97 long (the root of 0.09 + 0.04 + 0.81), far from the 1e-5 that a
    /// reset parent allows, so a reset that never happened can't pass.
    /// </summary>
    private static readonly Vector3 ElsewherePosition = new(0.3f, 0.2f, 0.9f);

    /// <summary>Puts the experience the other way for an effect that is not a plain switch; returns what the check needs.</summary>
    private static object? Arrange(CarvingFlowFixture f, string effect)
    {
        var r = f.Refs;
        var setup = r.pumpkinSetup!;
        // Only the word before the first colon picks the case. For "parent:air:kept" that is
        // "parent"; Check reads the rest.
        switch (effect.Split(':')[0])
        {
            // Check expects exactly one more than this count, so a second reset fails as well as a
            // missing one.
            case "session reset": return f.Device.ResetCount;
            case "library reassigned":
                // Emptied so that only a new assignment can give the library that Check looks for.
                r.imageTrackableHandler!.aRTrackedImageManager!.referenceLibrary = null;
                return null;
            case "prompt":
                // Cleared so that text already in the prompt can't satisfy Check.
                r.pointCloudCheckUI!.promptText!.text = "";
                return null;
            case "scan after a second":
            {
                // Notes the state and the clock time of each delay that ends. Check gets this same
                // list along with the start time, so it sees entries added after the transition.
                var delays = new List<(AppState, double)>();
                r.stateUtility!.onDelayEnd!.AddListener(s => delays.Add((s, f.Host.Engine.Clock.Time)));
                return (delays, (double)f.Host.Engine.Clock.Time);
            }
            case "customizations removed":
                r.customizationsHandler!.ChangeCustomization(CustomizationType.HeadAccessory, 0);
                // Makes sure there is something to remove; otherwise the check for no active
                // accessory would pass without any action.
                Assert.Contains(r.customizationsHandler.headAccessories.accessoryInstances, a => a.ActiveSelf);
                return null;
            case "parent":
            {
                // Somewhere else entirely: under another node, off its origin, turned and scaled.
                var elsewhere = new Node("Elsewhere") { Position = new Vector3(-0.5f, 0.4f, 2f), Rotation = MathX.Euler(0, 30, 0) };
                setup.SetParent(elsewhere, worldPositionStays: false);
                setup.SetLocalPose(ElsewherePosition, MathX.Euler(10, 20, 0));
                setup.LocalScale = new Vector3(1.7f);
                // The world pose after the move, which Check needs for the rows that must keep it.
                return new Pose(setup.Position, setup.Rotation);
            }
            case "drawing handed over":
                // Check expects this flag to be false again after the transition.
                r.pumpkinUpdate!.hasDrawingChanged = true;
                return null;
            case "spawn played":
            {
                // Another state playing; the player's on/off switch is left as the row forced it.
                var player = r.pumpkinAnimator!.animator!;
                // In the Spawn row this is false: the row wants the animator on, so it was forced
                // off.
                bool was = player.Enabled;
                player.Enabled = true;
                player.Play(Content.Animation.PumpkinAnimationContent.IdleStateName, 0, 0f);
                player.Enabled = was;
                return null;
            }
            case "anchor at the pumpkin":
                // With no parent the local pose set next is also the world pose, so the anchor is
                // expected at (0.1, 0.35, 1.2), turned by 40°.
                setup.SetParent(null, worldPositionStays: false);
                setup.SetLocalPose(new Vector3(0.1f, 0.35f, 1.2f), MathX.Euler(0, 40, 0));
                return new Pose(setup.Position, setup.Rotation);
            case "rising":
                setup.SetActive(true); // the pumpkin is shown from the spawn on
                return setup.Position;
            case "face set-up":
            case "mid-air set-up":
                setup.LocalScale = new Vector3(0.5f);
                // The scale now is 0.5 and the target 1.25, so Check can tell whether the target
                // was applied.
                r.pumpkinAnimator!.targetMidAirScale = new Vector3(1.25f);
                return null;
            case "anchor before the camera":
            {
                var camera = Camera.main!.Node;
                // The camera is moved and turned so that the point 0.5 ahead of it depends on its
                // whole pose; an anchor put at a fixed place would miss it.
                camera.SetLocalPose(new Vector3(0.4f, 1.3f, -0.2f), MathX.Euler(15, -25, 0));
                return camera.Position + camera.Forward * 0.5f;
            }
            // A misspelt switch name in Rows also ends here, as it matches no switch, so the row
            // fails before the transition runs.
            default: throw new ArgumentException($"no such effect: '{effect}'");
        }
    }

    private static void Check(CarvingFlowFixture f, string effect, object? context)
    {
        var r = f.Refs;
        var setup = r.pumpkinSetup!;
        var parts = effect.Split(':');
        switch (parts[0])
        {
            case "session reset":
                Assert.Equal((int)context! + 1, f.Device.ResetCount);
                break;
            case "library reassigned":
                Assert.Same(r.imageTrackableHandler!.contentImageLibrary, r.imageTrackableHandler.aRTrackedImageManager!.referenceLibrary);
                break;
            case "prompt":
                // This is the text between the first and second colon, so a prompt in Rows can't
                // contain a colon itself.
                Assert.Equal(parts[1], r.pointCloudCheckUI!.promptText!.text);
                break;
            case "scan after a second":
            {
                var (delays, start) = ((List<(AppState, double)>, double))context!;
                // Nothing may fire in the first 0.95 s and exactly one delay must have ended by
                // about 1.05 s, which brackets the second from both sides.
                f.Host.StepSeconds(0.95);
                Assert.Empty(delays);
                f.Host.StepSeconds(0.1);
                Assert.Single(delays);
                Assert.Equal(AppState.Scan, delays[0].Item1);
                // The last argument rounds both values to one decimal, which leaves room for a
                // delay that ends on a whole frame.
                Assert.Equal(1.0, delays[0].Item2 - start, 1);
                // The test asserts Launch once more after the checks, so the state has to be put
                // back here.
                f.Flow.currentState = AppState.Launch; // the delay moved the flow on, as it should
                break;
            }
            case "customizations removed":
                Assert.DoesNotContain(r.customizationsHandler!.headAccessories.accessoryInstances, a => a.ActiveSelf);
                break;
            case "parent":
            {
                // "root" has no case of its own and gives null, meaning no parent; a misspelt word
                // would do the same.
                var expectedParent = parts[1] switch
                {
                    "image" => r.imageTrackableHandler!.GetTrackableTransform(),
                    "face" => r.faceTrackableHandler!.GetTrackableTransform(),
                    "air" => r.airTrackableHandler!.GetTrackableTransform(),
                    _ => null,
                };
                Assert.Same(expectedParent, setup.Parent);
                var before = (Pose)context!;
                // The root has no transform to measure against, so its rows go to the other branch
                // and compare world poses, whether they say reset or kept. The rotation test below
                // applies only to the image parent.
                if (parts[2] == "reset" && expectedParent is not null)
                {
                    Assert.True(setup.LocalPosition.Length() < 1e-5f, $"local position {setup.LocalPosition}");
                    if (!effect.Contains("face") && !effect.Contains("air")) // the set-ups turn and scale after the reset
                        Assert.True(MathX.Angle(setup.LocalRotation, Quaternion.Identity) < 0.01f);
                }
                else
                {
                    // Kept, give or take the rise's first step, which runs in the same frame.
                    Assert.True(Vector3.Distance(before.Position, setup.Position) < 0.02f, "the world position was not kept");
                    // A change of parent that kept the local pose instead would lose the 30° turn
                    // of the Elsewhere node, far more than the 2° allowed.
                    Assert.True(MathX.Angle(before.Rotation, setup.Rotation) < 2f, "the world rotation was not kept");
                }
                break;
            }
            case "drawing handed over":
                Assert.False(r.pumpkinUpdate!.hasDrawingChanged);
                break;
            case "spawn played":
                // One frame passes so that the player can act on the request before its current
                // state is read.
                f.Host.Step();
                Assert.True(r.pumpkinAnimator!.animator!.GetCurrentAnimatorStateInfo(0).IsName(Content.Animation.PumpkinAnimationContent.SpawnStateName));
                break;
            case "anchor at the pumpkin":
            {
                var pose = (Pose)context!;
                f.Host.Step();
                var anchor = r.airTrackableHandler!.aRAnchor!;
                Assert.True(Vector3.Distance(pose.Position, anchor.Node.Position) < 1e-4f);
                Assert.True(MathX.Angle(pose.Rotation, anchor.Node.Rotation) < 0.05f);
                // HoldEveryReference already made one anchor, so a single entry shows that the new
                // anchor replaced it and wasn't added beside it.
                Assert.Single(r.airTrackableHandler.aRAnchorManager!.trackables.Values);
                break;
            }
            case "rising":
            {
                var start = (Vector3)context!;
                // Three frames must lift the pumpkin by more than 0.01. Only the height is
                // compared, so sideways movement doesn't count.
                f.Host.StepFrames(3);
                Assert.True(setup.Position.Y > start.Y + 0.01f, "the rise did not start");
                break;
            }
            case "face set-up":
                // Arrange left the scale at 0.5, so the set-up has to write this value itself.
                Assert.Equal(PumpkinAnimator.FaceScale, setup.LocalScale);
                Assert.True(MathX.Angle(MathX.Euler(PumpkinAnimator.FaceEuler), setup.LocalRotation) < 0.05f);
                break;
            case "mid-air set-up":
            {
                Assert.Equal(new Vector3(1.25f), setup.LocalScale);
                // Upright, its carved side (+x) towards the camera.
                var camera = Camera.main!.Node.Position;
                // Height is left out, so only the compass direction to the camera counts. The
                // limit of 0.999 is the cosine of about 2.6°, the largest error allowed here and
                // for upright below.
                var towards = Vector3.Normalize(new Vector3(camera.X - setup.Position.X, 0, camera.Z - setup.Position.Z));
                Assert.True(Vector3.Dot(setup.Right, towards) > 0.999f, $"carved side {setup.Right}, camera {towards}");
                Assert.True(Vector3.Dot(setup.Up, Vector3.UnitY) > 0.999f);
                break;
            }
            case "anchor before the camera":
            {
                f.Host.Step();
                var anchor = r.airTrackableHandler!.aRAnchor!;
                Assert.True(Vector3.Distance((Vector3)context!, anchor.Node.Position) < 1e-4f);
                // The camera is pitched by 15° and turned by -25°, yet the anchor must have no
                // rotation: it takes only its position from the camera.
                Assert.True(MathX.Angle(Quaternion.Identity, anchor.Node.Rotation) < 0.05f);
                break;
            }
            // Arrange has already refused unknown names, so this is reached when an effect has a
            // case there but none here.
            default: throw new ArgumentException(effect);
        }
    }
}
