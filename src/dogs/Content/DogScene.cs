using Kestrel.Capture;
using Kestrel.Capture.Content;
using Kestrel.Dogs.Attention;
using Kestrel.Dogs.Flow;
using Kestrel.Dogs.Localization;
using Kestrel.Dogs.Placement;
using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Dogs.Selfie;
using Kestrel.Dogs.Sound;
using Kestrel.Platform;
using Kestrel.Platform.AR;
using Kestrel.Platform.UI;
using Kestrel.Shell;
using static Kestrel.Dogs.Flow.ApplicationStates;

namespace Kestrel.Dogs.Content;

/// <summary>
/// The dog experience's content scene: the tracking it borrows, placement on the box and the
/// floor, the dogs and their selection, attention and interaction, selfie mode, the screens, photo
/// capture, localization, and the flow from loading to selfie that drives them.
/// </summary>
public static class DogScene
{
    public const string SceneName = "Content";
    public const string AlbumName = "Kestrel Dogs";

    /// <summary>The parts of the scene tests and tools look at.</summary>
    public sealed class Handles
    {
        public ApplicationStateManager Flow = null!;
        public DogDisplayManager Display = null!;
        public DogInViewDetector InView = null!;
        public InteractionManager Interaction = null!;
        public ImageTargetManager Images = null!;
        public MidAirManager MidAir = null!;
        public DogAnchoringHandler Anchoring = null!;
        public FloorPlaneManager Floor = null!;
        public DogPlaneAnchorManager FloorAnchoring = null!;
        public CameraMode CameraMode = null!;
        public CameraModeManager CameraModeManager = null!;
        public SelfieDogManager SelfieDogs = null!;
        public CaptureMedia Capture = null!;
        public CapturePreviewManager Preview = null!;
        public CapturePhaseUI CaptureUI = null!;
        public LocalizationManager Localization = null!;
        public DogSceneScreens.Panels Panels = null!;
        public TutorialManager Tutorial = null!;
        public Discover.DiscoverUI Discover = null!;
        public SelfieAssetMirror? SwitchIconMirror;
        public CaptureMic Mic = null!;
    }

    public static Handles Assemble(Scene scene, DogSceneParts parts)
    {
        var h = new Handles();
        // The session link comes first on the root, so every component below finds the main scene.
        var root = new Node("Dogs");
        root.AddComponent<AccessSceneData>();

        var box = BoxDescription.Standard;
        var library = new ReferenceImageLibrary { Name = "Dog box" };
        library.images.Add(new ReferenceImage { name = box.PrintName, size = box.PrintSize });
        root.AddComponent<ARSessionManager>();
        root.AddComponent<ImageTargetLibraryManager>(m => { m.contentImageLibrary = library; m.maxNumberOfMovingImages = 1; });
        root.AddComponent<ContentPointCloudManager>(m => m.activeOnLoad = true);
        root.AddComponent<ContentAnchorManager>(m => m.activeOnLoad = true);
        root.AddComponent<ContentPlaneManager>(m => { m.detectionMode = PlaneDetectionMode.Horizontal; m.activeOnLoad = true; });
        root.AddComponent<ContentRaycastManager>(m => m.activeOnLoad = true);
        root.AddComponent<UIFadeDataManager>(m => m.sceneFadeData = new FadeData { fadeDuration = 0.35f });
        parts.Audio?.Invoke(root);

        // Camera view and selfie.
        var camera = new Node("Camera", root);
        h.CameraMode = camera.AddComponent<CameraMode>();
        h.CameraModeManager = camera.AddComponent<CameraModeManager>(m => m.defaultMode = CameraViewMode.Rear);
        var arManager = camera.AddComponent<ApplicationArManager>();
        h.SelfieDogs = camera.AddComponent<SelfieDogManager>();

        // Placement: the box stage, then the floor stage.
        var placement = new Node("Placement", root);
        h.Images = placement.AddComponent<ImageTargetManager>(m => m.Enabled = false);
        h.MidAir = placement.AddComponent<MidAirManager>();
        var floor = new Node("Floor", placement);
        h.Floor = floor.AddComponent<FloorPlaneManager>(m => m.Enabled = false);
        h.FloorAnchoring = floor.AddComponent<DogPlaneAnchorManager>();

        // The user interface, bottom to top.
        var canvas = UIFactory.Canvas("Dog UI", sortingOrder: 10, parent: root);
        var capture = DogCaptureScreen.Build(canvas);
        h.CaptureUI = capture;
        // The flow's own buttons lead back; the capture screen keeps only the photo button and the camera switch.
        capture.Node.FindDeep("Back Button")?.SetActive(false);
        LocalizeFound(capture.Node.FindDeep("Hint")?.Find("Text"), DogTexts.CaptureHint);
        var panels = DogSceneScreens.Build(canvas);
        h.Panels = panels;
        var tutorial = parts.Tutorial(canvas);
        h.Tutorial = tutorial.Tutorial;
        var loading = parts.Loading(canvas);
        h.SelfieDogs.selfieUIAnchor = panels.SelfieAnchor;

        // Dogs and their selection.
        var selection = panels.Select.Node;
        var dogs = parts.Dogs();
        if (parts.Portraits) DogSceneContent.AddPortraitStudio(root, dogs);
        h.Display = selection.AddComponent<DogDisplayManager>(m =>
        {
            m.dogData = dogs.ToArray();
            m.dogSelectionManager = panels.Grid;
            m.preSelectedDogIndex = Math.Min(12, Math.Max(0, dogs.Count - 1));
        });
        h.Anchoring = placement.AddComponent<DogAnchoringHandler>(a =>
        {
            a.imageTargetManager = h.Images;
            a.midAirManager = h.MidAir;
            a.dogDisplayManager = h.Display;
        });

        // The discover panel: the chosen dog and the product page, from the viewing screen (its top left is free).
        h.Discover = Discover.DiscoverPanel.Build(canvas, h.Display, [panels.View.Node]);
        // While the product page covers the AR view the dogs fall silent; they come back with it.
        if (root.GetComponentInChildren<AudioMixer>(includeInactive: true) is { } mixer)
            h.Discover.onWindowHidden!.AddPersistentListener(focused => mixer.OnARFocusChanged(focused));

        // Attention and interaction.
        h.InView = panels.View.Node.AddComponent<DogInViewDetector>(d => d.dogDisplayManager = h.Display);
        h.Interaction = panels.Interact.Node.AddComponent<InteractionManager>(m =>
        {
            m.dogManager = h.Display;
            m.interactPrompt = panels.InteractPrompt;
            m.modeSwitcher = panels.ModeSwitcher;
        });
        var poseHint = panels.PoseHint.Node.AddComponent<PoseInstructions>(p => p.instructionAnimator = panels.PoseHint);
        h.Interaction.onPoseMode.AddPersistentListener(poseHint, p => p.EnterPoseMode());
        h.Interaction.onInteractMode.AddPersistentListener(poseHint, p => p.LeavePoseMode());
        panels.ModeSwitch.onClick.AddPersistentListener(h.Interaction, m => m.SwitchInteractionState());
        panels.Dogs.onClick.AddPersistentListener(h.Interaction, m => m.SelectDogButtonPressed());

        // The camera view decides what is shown, what is tracked and what photos show.
        var display = h.Display;
        h.CameraMode.onCameraViewSwitch!.AddPersistentListener(mode => display.SwitchCameraMode(mode));
        h.CameraMode.onCameraViewSwitch.AddPersistentListener(mode => arManager.SetTrackingMode(mode));
        h.CameraMode.onCameraViewSwitch.AddPersistentListener(mode => panels.SelfieBadge.SwitchToMode(mode));

        // Photos of the AR view: one source serves both camera facings.
        h.Capture = root.AddComponent<CaptureMedia>(m =>
        {
            m.albumName = AlbumName;
            m.photoRequests = capture.OnCapturePhoto;
            m.recordVideoRequests = capture.onRecordVideoEvent;
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = PhotoLayers() };
            // Videos: the main camera at screen size through the recorder's camera input, with the microphone.
            m.videoFrames = VideoFrameSource.CameraInput;
            m.recordingMask = PhotoLayers();
            m.recordSound = true;
        });
        // Thumbnail with the capture controls; the preview over every panel.
        h.Preview = CapturePreviewScreens.Build(capture.captureUI ?? canvas, DogPreviewStyle.Style, canvas);
        LocalizeFound(h.Preview.previewController?.Node.FindDeep("Share Button")?.Find("Label"), DogTexts.Share);
        LocalizeFound(h.Preview.previewController?.Node.FindDeep("Video Error")?.Find("Text"), DogTexts.VideoError);
        h.CameraMode.onCameraViewSwitch.AddPersistentListener(mode => h.Capture.SetCurrentTextureSource((int)mode));
        // Shutter feedback: a white flash that fades.
        // After each video the microphone check plays back what the microphone heard.
        h.Mic = capture.Node.AddComponent<CaptureMic>(m => m.capturePhaseUI = capture);
        // The camera switch's arrows turn the other way in the selfie view: they show the way back.
        if (capture.Node.FindDeep("Camera Switch Button")?.Find("Icon") is { } switchIcon)
            h.SwitchIconMirror = switchIcon.AddComponent<SelfieAssetMirror>(m => m.flipX = true);
        h.Capture.captureEvent!.AddPersistentListener(panels.Flash, f =>
        {
            f.SetState(true);
            f.TriggerFade(false);
        });

        h.Flow = BuildFlow(root, h, panels, loading, tutorial, capture, parts.AutoSelectStartingDog);

        h.Localization = root.AddComponent<LocalizationManager>(m =>
        {
            m.localizationData = DogTexts.BuildTables();
            m.sceneLocalizations = root.GetComponentsInChildren<TextLocalization>(includeInactive: true).ToArray();
        });
        return h;
    }

    private static ApplicationStateManager BuildFlow(Node root, Handles h, DogSceneScreens.Panels panels, UIFader loadingPanel,
        (TutorialManager Tutorial, UIFader Panel) tutorialParts, CapturePhaseUI capture, bool autoSelect)
    {
        var flowNode = new Node("Flow", root);
        var loadingCommunicator = flowNode.AddComponent<ArLoadingStateCommunicator>();
        var tutorialCommunicator = tutorialParts.Tutorial.Node.AddComponent<TutorialStateCommunicator>(c => c.tutorialManager = tutorialParts.Tutorial);
        var scanningCommunicator = flowNode.AddComponent<ScanningStateCommunicator>(c => c.dogAnchoringHandler = h.Anchoring);
        var selectionCommunicator = h.Display.Node.AddComponent<SelectionStateCommunicator>(c => c.dogDisplayManager = h.Display);
        var viewingCommunicator = h.InView.Node.AddComponent<ViewingStateCommunicator>(c => c.inViewDetector = h.InView);
        var interactCommunicator = h.Interaction.Node.AddComponent<InteractStateCommunicator>(c => c.interactionManager = h.Interaction);

        var states = Enumerable.Range(0, ApplicationStateManager.StateCount).Select(i => new StateData
        {
            state = (ApplicationStates)i,
            stateName = ((ApplicationStates)i).ToString(),
        }).ToArray();
        StateData S(ApplicationStates s) => states[(int)s];

        S(loading).uiController = loadingPanel;
        S(loading).stateCommunicator = loadingCommunicator;
        // The loading screen is up from the start, before the flow first changes state.
        var cover = loadingPanel.Node.GetComponent<CanvasGroup>()!;
        (cover.alpha, cover.interactable, cover.blocksRaycasts) = (1f, true, true);

        S(tutorial).uiController = tutorialParts.Panel;
        S(tutorial).stateCommunicator = tutorialCommunicator;

        S(scanning).uiController = panels.Scan;
        S(scanning).stateCommunicator = scanningCommunicator;
        S(scanning).enableEvents.AddPersistentListener(h.Images, m => m.Enabled = true);

        S(selecting).uiController = panels.Select;
        S(selecting).stateCommunicator = selectionCommunicator;
        // A quick start brings the featured dog the first time; every later choice is the user's.
        if (autoSelect) S(selecting).enableEvents.AddPersistentListener(h.Display, d => d.AutoSelectStartingDog());

        S(viewing).uiController = panels.View;
        S(viewing).stateCommunicator = viewingCommunicator;
        S(viewing).enableEvents.AddPersistentListener(h.InView, d => d.SetDogInViewDetection(true));
        S(viewing).disableEvents.AddPersistentListener(h.InView, d => d.SetDogInViewDetection(false));
        S(viewing).stateTargets = [Rescan(h)];
        panels.ViewRescan.onClick.AddPersistentListener(viewingCommunicator, c => c.RescanBox());

        S(interacting).uiController = panels.Interact;
        S(interacting).stateCommunicator = interactCommunicator;
        // The dog stays on the box until the user has found it; then it settles on the floor below.
        S(interacting).enableEvents.AddPersistentListener(h.Floor, f => f.Enabled = true);
        S(interacting).enableEvents.AddPersistentListener(capture, c => c.SetVisibility(true));
        // The front camera's live picture runs only while its preview is on screen.
        S(interacting).enableEvents.AddPersistentListener(panels.SelfiePreview, c => c.Enabled = true);
        S(interacting).disableEvents.AddPersistentListener(panels.SelfiePreview, c => c.Enabled = false);
        S(interacting).disableEvents.AddPersistentListener(capture, c => c.SetVisibility(false));
        var selectDog = new StateTarget("select_dog", selecting);
        selectDog.stateData.triggerEvent.AddPersistentListener(h.Display, d => d.ResetSelectedDog());
        S(interacting).stateTargets = [selectDog, Rescan(h)];
        panels.InteractRescan.onClick.AddPersistentListener(interactCommunicator, c => c.RescanBox());

        S(selfie).uiController = panels.Selfie;
        S(selfie).targetState = new NullableApplicationState { set = true, targetState = interacting };
        S(selfie).enableEvents.AddPersistentListener(h.CameraModeManager, m => m.EnterSelfieMode());
        S(selfie).enableEvents.AddPersistentListener(h.SelfieDogs, m => m.ActivateSelfieDog());
        S(selfie).enableEvents.AddPersistentListener(capture, c => c.SetVisibility(true));
        S(selfie).disableEvents.AddPersistentListener(capture, c => c.SetVisibility(false));
        S(selfie).disableEvents.AddPersistentListener(h.CameraModeManager, m => m.EnterArMode());

        var flow = flowNode.AddComponent<ApplicationStateManager>(m => m.states = states);
        // Selfie and back: the selfie button, the selfie screen's back button and the capture screen's camera switch.
        panels.SelfieButton.onClick.AddPersistentListener(flow, f => f.CompleteCurrentState());
        panels.SelfieBack.onClick.AddPersistentListener(flow, f => f.CompleteCurrentState());
        panels.SelfiePreviewButton.onClick.AddPersistentListener(flow, f => f.CompleteCurrentState());
        capture.OnCameraViewToggle.AddPersistentListener(flow, f => f.CompleteCurrentState());
        return flow;
    }

    /// <summary>Back to scanning: the dogs go and the floor stage waits until the box is found again.</summary>
    private static StateTarget Rescan(Handles h)
    {
        var target = new StateTarget("rescan_box", scanning);
        target.stateData.triggerEvent.AddPersistentListener(h.Display, d => d.ResetSelectedDog());
        target.stateData.triggerEvent.AddPersistentListener(h.Floor, f => f.Enabled = false);
        return target;
    }

    /// <summary>Makes a text that the shared capture screens built follow the phone's language, shrinking long translations to fit.</summary>
    private static void LocalizeFound(Node? node, string id)
    {
        if (node?.GetComponent<Text>() is not { } text) return;
        text.text = DogTexts.English(id);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = text.fontSize;
        text.resizeTextMinSize = 16;
        var localization = node.AddComponent<TextLocalization>(l => l.data = new LocalizationStringData(id, "", ""));
        // These screens start hidden, so the element's own listener is not there yet when the language is applied.
        localization.onLanguageChanged!.AddPersistentListener(s => text.text = s);
    }

    /// <summary>What photos show: the camera picture (room or user) and the dogs, without guides or controls.</summary>
    public static int PhotoLayers() =>
        (1 << Layers.Default) | (1 << Layers.TransparentFX) | (1 << Layers.Room) | (1 << Layers.User);
}
