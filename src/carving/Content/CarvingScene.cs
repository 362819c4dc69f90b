using System.Numerics;
using Kestrel.Capture;
using Kestrel.Capture.Content;
using Kestrel.Carving.Content.Animation;
using Kestrel.Carving.Content.Audio;
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Content.Scan;
using Kestrel.Carving.Content.Screens;
using Kestrel.Carving.Content.Wiring;
using Kestrel.Carving.Pumpkin;
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.Physics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using Kestrel.Shell;

namespace Kestrel.Carving.Content;

/// <summary>
/// The carving experience's content scene: the session access and the tracking set-up it
/// borrows from the main scene, the trackers and anchoring handlers, the pumpkin with its
/// animation, drawer and customizations, the scan, the screens, the capture controls and photo
/// capture, the audio table, and the flow that drives them all.
/// </summary>
public static class CarvingScene
{
    public const string SceneName = "Content";
    public const string AlbumName = "Kestrel Carving";

    /// <summary>Width of the pumpkin on the box; the face set-up's threefold scale makes it head-sized.</summary>
    public const float PumpkinSize = 0.12f;

    public static void Assemble(Scene scene)
    {
        // The session link comes first on the root, so every component below finds the main scene.
        var root = new Node("Carving");
        root.AddComponent<AccessSceneData>();
        root.AddComponent<SceneHandler>();

        var library = new ReferenceImageLibrary { Name = "Carving box" };
        var box = BoxDescription.Standard;
        library.images.Add(new ReferenceImage { name = box.PrintName, size = box.PrintSize });
        var faceTemplate = Node.CreateTemplate("Carving Face");
        faceTemplate.AddComponent<FaceDetectionEventHandler>();

        root.AddComponent<ARSessionManager>();
        root.AddComponent<ImageTargetLibraryManager>(m => { m.contentImageLibrary = library; m.maxNumberOfMovingImages = 1; });
        root.AddComponent<ContentFaceManager>(m => { m.faceTemplate = faceTemplate; m.maxFaceCount = 1; });
        root.AddComponent<ContentPointCloudManager>();
        root.AddComponent<ContentAnchorManager>();
        root.AddComponent<ContentPlaneManager>(m => m.detectionMode = PlaneDetectionMode.Horizontal);

        var audio = CarvingAudio.Build(root);

        // Trackers and the session.
        var tracking = new Node("Tracking", root);
        var sessionHandler = tracking.AddComponent<ARSessionHandler>();
        var cameraMode = tracking.AddComponent<CameraMode>();
        var cameraEvents = tracking.AddComponent<ARCameraEventsHandler>();
        var features = tracking.AddComponent<ARFeaturesSupport>();
        var image = tracking.AddComponent<ImageTrackableHandler>(h => h.contentImageLibrary = library);
        var face = tracking.AddComponent<FaceTrackableHandler>();
        var air = tracking.AddComponent<AirTrackableHandler>();
        var cloud = tracking.AddComponent<PointCloudTrackableHandler>();
        var imageAnchoring = tracking.AddComponent<PumpkinImageAnchoringHandler>(h => h.imageTrackableEventHandler = image);
        var faceAnchoring = tracking.AddComponent<PumpkinFaceAnchoringHandler>(h => h.faceTrackableEventHandler = face);
        var airAnchoring = tracking.AddComponent<PumpkinAirAnchoringHandler>(h => h.airTrackableHandler = air);
        var parenter = tracking.AddComponent<PumpkinParenter>(p =>
        {
            p.imageTrackableHandler = image;
            p.airtrackableHandler = air;
            p.facetrackableHandler = face;
        });
        var positioner = tracking.AddComponent<PumpkinAirPositioner>();
        var stateUtility = tracking.AddComponent<StateUtility>();

        // The pumpkin.
        var parts = PumpkinContent.Build(root, PumpkinSize);
        var animator = PumpkinAnimationContent.Attach(parts.Setup, PumpkinContent.RestHeight(PumpkinSize));
        var body = parts.Body.bounds;
        // The drag moves the setup node, the one the flow parents and resets, so a dragged pumpkin
        // lands where expected on the face or at the next placement.
        parts.Setup.AddComponent<SphereCollider>(c => c.radius = MathF.Max(body.Extents.X, body.Extents.Y) / MathF.Max(parts.Setup.LossyScale.X, 1e-3f));
        var motion = parts.Setup.AddComponent<TrackingOffsetMotionController>();
        var texturesFor = new CameraTextureSourceFactory { layerMask = PhotoLayers(), reduceTextureSize = true };

        // The user interface, bottom to top.
        var canvas = UIFactory.Canvas("Carving UI", sortingOrder: 10, parent: root);
        // The screens are laid out on 720 × 1560; expanding keeps all of that on any phone, the spare room going to the sides or the ends.
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var sequence = new ScanSequenceAdapter(new Sequence());
        var scan = ScanContent.Build(root, canvas, sequence, new ScanImageTrackerAdapter(image), new ScanAnchoringAdapter(parenter));
        var manipulators = ScanContent.CreateTextureManipulatorFactory(scan.Guide.MaskPlane);
        parts.Update.carvingManager.textureManipulatorFactory = new CarvingTextureManipulatorFactory(manipulators);
        parts.Update.carvingManager.carvingTextureSourceFactory = new CarvingTextureSourceFactory(
            new CameraTextureSourceFactory { layerMask = 1 << Layers.Room, reduceTextureSize = false });
        var confirmation = ScanConfirmationContent.BuildPanel(canvas, parts.Update);
        // "Scan again" holds the next scan until the phone moves or the drawing changes.
        confirmation.denyDrawing!.onClick.AddPersistentListener(scan.ScanManager, m => m.WaitForChangeBeforeScanning());
        scan.ScanManager.drawingChanged = parts.Update.carvingManager.DrawingChangedSinceLastCarving;
        var capture = CarvingCaptureScreen.Build(canvas);
        // The tray belongs to the capture screen: it shows and hides with the capture controls.
        // The photo thumbnail lies under the tray, so the open tray covers it; the open preview lies over the tray.
        var thumbnailLayer = UIFactory.Stretch(capture.captureUI ?? canvas, "Thumbnail Layer");
        var tray = CustomizationContent.BuildTray(capture.captureUI ?? canvas, parts.Selection);
        var previewLayer = UIFactory.Stretch(capture.captureUI ?? canvas, "Preview Layer");
        foreach (var marks in tray.Node.Root.GetComponentsInChildren<StyleTileMarks>(includeInactive: true)) marks.customizationsHandler = parts.Customizations;
        // Each tile's picture is rendered from the item's model; the studio's node stays active, so it renders at the start.
        new Node("Tile Studio", root).AddComponent<StyleTileStudio>(s =>
        {
            s.customizationsHandler = parts.Customizations;
            s.body = parts.Body;
            s.stem = parts.Stem;
            s.tiles = [.. tray.Node.Root.GetComponentsInChildren<StyleTilePicture>(includeInactive: true)];
        });
        CapturePreviewScreens.Build(thumbnailLayer, CarvingPreviewStyle.Style, previewLayer);
        var airAnchorUI = AirAnchorPrompt(canvas);
        var screens = CarvingScreens.BuildAll(canvas);
        // Coaching while the session is not tracking, over the prompts; it waits while the loading cover is up.
        CoachingContent.Build(canvas, sessionHandler, screens.LoadingCover, screens.AnchorPhaseUI.anchoringGuideTextUI!, scan.ScanConstraintsUI.displays[0].toggleMe[0]);
        ScanContent.BuildFilters();

        features.onFaceTrackingSupport.AddPersistentListener(capture.SetActiveCameraViewSwitchButton);

        // Photos and videos: the AR camera off screen, the back or front picture by the camera view.
        var media = root.AddComponent<CaptureMedia>(m =>
        {
            m.albumName = AlbumName;
            m.photoRequests = capture.OnCapturePhoto;
            m.recordVideoRequests = capture.onRecordVideoEvent;
            m.backCameraTextureSourceFactory = texturesFor;
            m.frontCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = PhotoLayers(front: true), reduceTextureSize = true };
        });
        cameraMode.onCameraViewSwitch.AddPersistentListener(view => media.SetCurrentTextureSource((int)view));
        media.shutterEvent!.AddPersistentListener(() => audio.Find(CarvingSoundIds.Photo)?.PlayAudio());

        var references = root.AddComponent<AppBehaviourReferences>(r =>
        {
            r.launchUI = screens.LaunchUI;
            r.imageTrackableHandler = image;
            r.pumpkinImageAnchoringHandler = imageAnchoring;
            r.airTrackableHandler = air;
            r.pumpkinAirAnchoringHandler = airAnchoring;
            r.faceTrackableHandler = face;
            r.pumpkinFaceAnchoringHandler = faceAnchoring;
            r.pointCloudTrackableHandler = cloud;
            r.scanManager = scan.ScanManager;
            r.scanConstraintsUI = scan.ScanConstraintsUI;
            r.scanConfirmationUI = confirmation;
            r.capturePhaseUI = capture;
            r.customizationWallUI = tray;
            r.customizationsHandler = parts.Customizations;
            r.pumpkinSetup = parts.Setup;
            r.pumpkinMotionController = motion;
            r.pumpkinAirPositioner = positioner;
            r.anchoringPhaseUI = screens.AnchorPhaseUI;
            r.airAnchorUI = airAnchorUI;
            r.pointCloudCheckUI = screens.PointCloudCheckUI;
            r.pumpkinAnimator = animator;
            r.pumpkinParenter = parenter;
            r.pumpkinUpdate = parts.Update;
            r.cameraMode = cameraMode;
            r.stateUtility = stateUtility;
            r.aRSessionHandler = sessionHandler;
            r.aRCameraEventsHandler = cameraEvents;
            r.pumpkinEmergeAudioID = CarvingSoundIds.PumpkinEmerge;
        });
        // The flow comes last, on a root node of its own: roots start in order, so every component
        // it drives (the customizations on the pumpkin among them) has started before the flow's
        // first state hides the pumpkin.
        new Node("Carving Flow").AddComponent<AppStateManager>(m => m.appBehaviourReferences = references);
    }

    /// <summary>What photos show: the camera picture (room or user) and the pumpkin, without guides, masks or controls.</summary>
    public static int PhotoLayers(bool front = false) =>
        (1 << Layers.Default) | (1 << CarvingLayers.Pumpkin) | (1 << Layers.TransparentFX) | (front ? (1 << Layers.User) | (1 << Layers.Room) : 1 << Layers.Room);

    private static Node AirAnchorPrompt(Node canvas)
    {
        var panel = UIFactory.Rect(canvas, "Air Anchor UI", new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(620, 150), new Vector2(0.5f, 0f));
        UIFactory.Image(panel, new Color(0.08f, 0.06f, 0.1f, 0.72f), SpriteFactory.RoundedRect(256, 96, 40));
        UIFactory.Label(panel, "Text", "Tap the screen where your pumpkin should float", 30, Color.White, inset: 24);
        panel.SetActive(false);
        return panel;
    }
}
