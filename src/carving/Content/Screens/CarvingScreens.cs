/*
 * Assembles the carving's full-screen UI from code and returns the components that drive it.
 * BuildAll calls the four builders in an order that sets which screen covers which, then links the
 * Start button to the loading cover. Each builder makes a stretched root node under the canvas,
 * fills it through UIFactory and adds its screen's component to that root with the child nodes it
 * needs. Start therefore has two listeners: one ends the launch phase, the other gives the cover
 * display time. A caller that uses BuildLaunchUI alone gets only the first.
 */
using System.Numerics;
using Kestrel.Carving.Content.Audio;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Content.Screens;

/// <summary>
/// Builds the carving screens on a 720 × 1560 canvas: the launch phase with its tutorial cards,
/// the loading cover, the anchoring prompt and the point-cloud prompt. Prompts start hidden;
/// the carving flow shows them.
/// </summary>
public static class CarvingScreens
{
    /// <summary>How long the cover stays up after Start, while the AR session restarts.</summary>
    public const float StartCoverSeconds = 1.5f;

    /// <summary>
    /// The same words stand in ScanTexts.FindBox as a separate constant; changing one leaves the
    /// other as it was.
    /// </summary>
    public const string AnchoringGuideText = "Point your camera at the box";
    public const string PointCloudPromptText = "Move your phone slowly around the box";

    private static readonly Color Night = new(0.10f, 0.07f, 0.16f);
    private static readonly Color CardColour = new(0.20f, 0.14f, 0.29f);
    private static readonly Color Pumpkin = new(0.98f, 0.55f, 0.12f);
    private static readonly Color Cream = new(1f, 0.96f, 0.88f);
    private static readonly Color Muted = new(0.85f, 0.80f, 0.92f);
    /// <summary>
    /// Partly transparent, unlike Night, so the camera picture stays visible behind the prompts.
    /// </summary>
    private static readonly Color Chip = new(0.05f, 0.03f, 0.09f, 0.72f);

    /// <summary>
    /// Each entry holds a function rather than a finished sprite, so no picture is painted until
    /// BuildLaunchUI runs. The card count follows from this list, which needs at least one entry
    /// because the first step supplies the opening picture.
    /// </summary>
    private static readonly (string Heading, string Body, Func<Sprite> Picture)[] Cards =
    [
        ("Draw a face", "Draw a face in the drawing area on top of the box. Bold, simple lines carve best.", TutorialIllustrations.DrawFace),
        ("Scan your drawing", "Hold your phone square over the box until the frame turns green.", TutorialIllustrations.ScanBox),
        ("Watch it glow", "Your pumpkin rises out of the box. Dress it up, wear it, and take photos and videos.", TutorialIllustrations.GlowingPumpkin),
    ];

    /// <summary>All four screens in drawing order (the cover on top).</summary>
    public static CarvingScreenSet BuildAll(Node canvas)
    {
        // The two prompts come first so that the launch panel, with its opaque background, lies
        // over them.
        var anchoring = BuildAnchorPhaseUI(canvas);
        var pointCloud = BuildPointCloudCheckUI(canvas);
        var launch = BuildLaunchUI(canvas);
        // Built after the launch panel, so it draws over it.
        var cover = BuildLoadingCover(canvas);
        // Needs both screens to exist, and finds the button by its node name.
        CoverOnStart(launch, cover);
        return new CarvingScreenSet(launch, cover, anchoring, pointCloud);
    }

    /// <summary>
    /// The launch phase: three tutorial cards (picture and text) with next and back buttons, and a
    /// Start button (its node is "Start Button") that ends the launch phase.
    /// </summary>
    public static LaunchPhaseUI BuildLaunchUI(Node canvas)
    {
        var root = UIFactory.Stretch(canvas, "Launch UI");
        UIFactory.Image(UIFactory.Stretch(root, "Background"), Night, catchesTouches: true);

        // The tutorial has its own node, apart from the Start button, so it can be switched off as
        // a whole while Start stays.
        var tutorialNode = UIFactory.Stretch(root, "Tutorial");
        var title = UIFactory.Rect(tutorialNode, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(660f, 90f));
        UIFactory.Text(title, "Carve your pumpkin", 54, Pumpkin, style: FontStyle.Bold);

        // The card is centred 100 units above the middle. On a canvas 1560 high it spans 440 to
        // 1320 from the bottom, which leaves room below it for the next and back buttons, whose
        // top edge is at 327.
        var card = UIFactory.Panel(tutorialNode, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(640f, 880f), CardColour, 36f, new Vector2(0.5f, 0.5f));
        var pictureNode = UIFactory.Rect(card, "Illustration", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 600f));
        var picture = UIFactory.Image(pictureNode, Color.White);
        picture.preserveAspect = true;

        var steps = new TutorialStep[Cards.Length];
        for (int i = 0; i < Cards.Length; i++)
        {
            var (heading, body, paint) = Cards[i];
            // The step texts are stacked on the same spot in the card, so just one may be active
            // at a time.
            var text = UIFactory.Rect(card, $"Step {i + 1}", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(580f, 240f));
            var h = UIFactory.Rect(text, "Heading", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(580f, 70f));
            UIFactory.Text(h, heading, 42, Cream, style: FontStyle.Bold);
            var b = UIFactory.Rect(text, "Description", new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(560f, 160f));
            UIFactory.Text(b, body, 31, Muted, TextAnchor.UpperCenter);
            text.SetActive(i == 0);
            // Painting happens here, for all steps at once, so changing cards later only has to
            // swap a finished sprite.
            steps[i] = new TutorialStep { illustration = paint(), description = text };
        }
        // Must match the one text left active above, that of step 0, or the first card would show
        // the wrong picture.
        picture.sprite = steps[0].illustration;

        var next = PillButton(tutorialNode, "Next Button", new Vector2(0f, 235f), new Vector2(300f, 92f), "Next", new Color(1f, 1f, 1f, 0.14f), Cream, 34);
        // Takes exactly the place of the next button, so it starts hidden; the two are meant to be
        // shown in turn. Neither gets a click listener here: both are handed to the Tutorial
        // below.
        var back = PillButton(tutorialNode, "Back Button", new Vector2(0f, 235f), new Vector2(300f, 92f), "Back to start", new Color(1f, 1f, 1f, 0.14f), Cream, 34);
        back.Node.SetActive(false);

        // StartButton looks this node up by its name, so renaming it here alone makes CoverOnStart
        // throw.
        var start = PillButton(root, "Start Button", new Vector2(0f, 95f), new Vector2(580f, 110f), "Start", Pumpkin, Color.White, 44);

        // Made last under the root, so it draws over the tutorial and the Start button and catches
        // their touches while it is active. It is left active here and handed to LaunchPhaseUI.
        var loading = UIFactory.Stretch(root, "Loading Screen");
        UIFactory.Image(loading, Night, catchesTouches: true);
        UIFactory.Label(loading, "Text", "Loading...", 40, Muted);

        var launch = root.AddComponent<LaunchPhaseUI>(l =>
        {
            l.loadingScreen = loading;
            l.tutorial = new Tutorial
            {
                tutorialSteps = steps,
                TutorialObj = tutorialNode,
                backgroundIllustration = picture,
                nextStepButton = next,
                backButton = back,
                cardSwipeAudioID = CarvingSoundIds.CardSwipe,
            };
        });
        // Added after AddComponent has returned, because the listener needs the finished component
        // as its target.
        start.onClick.AddPersistentListener(launch, l => l.LaunchPhaseEnd());
        return launch;
    }

    /// <summary>Makes the launch panel's Start button put up the cover for <see cref="StartCoverSeconds"/>.</summary>
    public static void CoverOnStart(LaunchPhaseUI launch, LoadingScreen cover) =>
        StartButton(launch).onClick.AddPersistentListener(cover, c => c.AddDisplayTime(StartCoverSeconds));

    /// <summary>The launch panel's Start button.</summary>
    public static Button StartButton(LaunchPhaseUI launch) =>
        launch.Node.Find("Start Button")?.GetComponent<Button>() ?? throw new InvalidOperationException("The launch panel has no Start button.");

    /// <summary>The loading cover: authored hidden (transparent, letting touches through) until it is given display time.</summary>
    public static LoadingScreen BuildLoadingCover(Node canvas)
    {
        var root = UIFactory.Stretch(canvas, "Loading Cover");
        // The group's settings hold for everything under the root, so while blocksRaycasts is
        // false the background below catches no touches, although it is made to. The node itself
        // stays active and is hidden by alpha alone.
        root.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        UIFactory.Image(UIFactory.Stretch(root, "Background"), Night, catchesTouches: true);
        // Measured from the middle of the screen, the picture spans -90 to 330 and the text under
        // it -210 to -130, a gap of 40 units.
        var picture = UIFactory.Rect(root, "Pumpkin", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(420f, 420f), new Vector2(0.5f, 0.5f));
        UIFactory.Image(picture, Color.White, TutorialIllustrations.PumpkinEmblem());
        var text = UIFactory.Rect(root, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(640f, 80f), new Vector2(0.5f, 0.5f));
        UIFactory.Text(text, "Getting the camera ready...", 36, Muted);
        return root.AddComponent<LoadingScreen>();
    }

    /// <summary>The anchoring prompt: a viewfinder and a guide text asking the user to point the camera at the box.</summary>
    public static AnchorPhaseUI BuildAnchorPhaseUI(Node canvas)
    {
        var root = UIFactory.Stretch(canvas, "Anchor Phase UI");
        var guide = UIFactory.Stretch(root, "Anchoring Guide Text");
        var frame = UIFactory.Rect(guide, "Viewfinder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 460f), new Vector2(0.5f, 0.5f));
        UIFactory.Image(frame, new Color(1f, 1f, 1f, 0.8f), ScreenIcons.Viewfinder());
        var chip = UIFactory.Panel(guide, "Prompt", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(620f, 110f), Chip, 55f);
        UIFactory.Label(chip, "Text", AnchoringGuideText, 34, Color.White);
        // Only the guide is switched off; the root and its AnchorPhaseUI stay active, and the
        // component holds the guide so that it can show it.
        guide.SetActive(false);
        return root.AddComponent<AnchorPhaseUI>(a => a.anchoringGuideTextUI = guide);
    }

    /// <summary>The prompt panel shown while the room around the box is mapped; the flow sets its text.</summary>
    public static PointCloudCheckUI BuildPointCloudCheckUI(Node canvas)
    {
        var root = UIFactory.Stretch(canvas, "Point Cloud Check UI");
        var panel = UIFactory.Panel(root, "Prompt Panel", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(640f, 180f), Chip, 40f);
        var icon = UIFactory.Rect(panel, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 120f));
        UIFactory.Image(icon, Pumpkin, ScreenIcons.MovePhone());
        var textNode = UIFactory.Rect(panel, "Prompt Text", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(440f, 150f));
        var text = UIFactory.Text(textNode, PointCloudPromptText, 34, Color.White, TextAnchor.MiddleLeft);
        var ui = root.AddComponent<PointCloudCheckUI>(p => p.promptText = text);
        // Here the component's own node is switched off, unlike the anchoring prompt, so whoever
        // shows this prompt must activate that node.
        root.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Anchor and pivot are both bottom centre, so position.Y is the height of the button's lower
    /// edge: Start at 95 and 110 high ends at 205, 30 units below the next button at 235.
    /// </summary>
    private static Button PillButton(Node parent, string name, Vector2 position, Vector2 size, string label, Color background, Color labelColour, int fontSize) =>
        UIFactory.PillButton(parent, name, new Vector2(0.5f, 0f), position, size, label, background, labelColour, fontSize, new Vector2(0.5f, 0f));
}
