using System.Numerics;
using Kestrel.Dogs.Content.Screens;
using Kestrel.Dogs.Localization;
using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Dogs.Selfie;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Content;

/// <summary>
/// The panels of the dog flow's own states on the 720 × 1560 canvas: the box scan prompt, the
/// dog grid, the viewing hint, the interaction controls and the selfie controls. Every panel
/// starts hidden; the flow fades it in while its state is current.
/// </summary>
public static class DogSceneScreens
{
    public static readonly Color Sky = new(0.20f, 0.75f, 0.95f);
    public static readonly Color Ink = new(0.07f, 0.10f, 0.16f);
    public static readonly Color Chip = new(0.04f, 0.06f, 0.10f, 0.74f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.96f);
    public static readonly Color Cream = new(1f, 0.98f, 0.94f);
    public static readonly Color Glass = new(1f, 1f, 1f, 0.16f);

    public const int GridColumns = 4;
    public const float NavigationBarHeight = 120f;
    public const float BadgeWidth = 420f;
    private const float PreviewWidth = 120f;

    public sealed class Panels
    {
        public UIFader Scan = null!, Select = null!, View = null!, Interact = null!, Selfie = null!;
        public UIFader InteractPrompt = null!, Flash = null!;
        public DogSelectionManager Grid = null!;
        public Button ViewRescan = null!, InteractRescan = null!, Dogs = null!, SelfieButton = null!, SelfieBack = null!, ModeSwitch = null!;
        public DogModeSwitcher ModeSwitcher = null!;
        public Animator PoseHint = null!;
        public WorldUIAnchor SelfieAnchor = null!;
        public SelfieModeSwitcher SelfieBadge = null!;
        public CameraCanvasHookup SelfieCanvas = null!;
        public SelfieCam SelfiePreview = null!;
        public Button SelfiePreviewButton = null!;
    }

    public static Panels Build(Node canvas)
    {
        var p = new Panels();
        p.Scan = BuildScan(canvas);
        (p.Select, p.Grid) = BuildSelect(canvas);
        (p.View, p.ViewRescan) = BuildView(canvas);
        BuildInteract(canvas, p);
        BuildSelfie(canvas, p);
        p.Flash = Fader(UIFactory.Stretch(canvas, "Shutter Flash"));
        UIFactory.Image(p.Flash.Node, Color.White);
        return p;
    }

    /// <summary>A full-screen panel, hidden, that a fader shows.</summary>
    public static UIFader Fader(Node node)
    {
        node.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        return node.AddComponent<UIFader>();
    }

    /// <summary>A text that follows the phone's language; its authored text is the English one.</summary>
    public static Text Localized(Node node, string id, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var text = UIFactory.Text(node, DogTexts.English(id), size, color, alignment, style);
        node.AddComponent<TextLocalization>(l => l.data = new LocalizationStringData(id, "", ""));
        return text;
    }

    private static Node HintChip(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string id, int fontSize)
    {
        var chip = UIFactory.Panel(parent, name, anchor, position, size, Chip, 36f);
        var text = Localized(UIFactory.Stretch(chip, "Text", 20f), id, fontSize, Cream);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = fontSize;
        text.resizeTextMinSize = 20;
        return chip;
    }

    public static Button Pill(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string id, Color background, Color label, int fontSize = 30)
    {
        var button = UIFactory.PillButton(parent, name, anchor, position, size, DogTexts.English(id), background, label, fontSize);
        var text = button.Node.Find("Label")!;
        text.AddComponent<TextLocalization>(l => l.data = new LocalizationStringData(id, "", ""));
        // Long translations shrink to fit rather than overflow the pill.
        var t = text.GetComponent<Text>()!;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = fontSize;
        t.resizeTextMinSize = 18;
        var r = text.GetComponent<RectTransform>()!;
        r.offsetMin = new Vector2(20f, 0f);
        r.offsetMax = new Vector2(-20f, 0f);
        return button;
    }

    private static UIFader BuildScan(Node canvas)
    {
        var panel = Fader(UIFactory.Stretch(canvas, "Scan Panel"));
        var card = UIFactory.Panel(panel.Node, "Card", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(640f, 300f), Chip, 40f, new Vector2(0.5f, 0f));
        var icon = UIFactory.Rect(card, "Box Icon", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(150f, 150f), new Vector2(0f, 0.5f));
        UIFactory.Image(icon, Color.White, DogSceneIcons.BoxGlyph());
        var title = UIFactory.Rect(card, "Title", new Vector2(0f, 1f), new Vector2(220f, -40f), new Vector2(390f, 70f), new Vector2(0f, 1f));
        Localized(title, DogTexts.ScanTitle, 42, Sky, TextAnchor.MiddleLeft, FontStyle.Bold);
        var body = UIFactory.Rect(card, "Body", new Vector2(0f, 1f), new Vector2(220f, -120f), new Vector2(390f, 150f), new Vector2(0f, 1f));
        Localized(body, DogTexts.ScanBody, 30, Cream, TextAnchor.UpperLeft);
        // Corner brackets round the middle of the screen show where the box should be.
        var frame = UIFactory.Rect(panel.Node, "Scan Frame", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(520f, 520f));
        UIFactory.Image(frame, new Color(1f, 1f, 1f, 0.85f), DogSceneIcons.ScanFrame());
        return panel;
    }

    private static (UIFader, DogSelectionManager) BuildSelect(Node canvas)
    {
        var panel = Fader(UIFactory.Stretch(canvas, "Select Panel"));
        UIFactory.Image(UIFactory.Stretch(panel.Node, "Shade"), new Color(0.03f, 0.05f, 0.09f, 0.55f), catchesTouches: true);
        var sheet = UIFactory.Panel(panel.Node, "Sheet", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(720f, 1260f), new Color(0.96f, 0.97f, 1f, 0.97f), 48f, new Vector2(0.5f, 0f));
        var title = UIFactory.Rect(sheet, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(640f, 80f), new Vector2(0.5f, 1f));
        Localized(title, DogTexts.SelectTitle, 48, Ink, style: FontStyle.Bold);

        var gridNode = UIFactory.Rect(sheet, "Dog Grid", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(720f, 1080f), new Vector2(0.5f, 1f));
        var grid = gridNode.AddComponent<GridLayoutGroup>(g =>
        {
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = GridColumns;
            g.spacing = new Vector2(16f, 20f);
            g.padding = new RectOffset(0, 0, 10, 40);
            g.childAlignment = TextAnchor.UpperCenter;
        });
        var manager = gridNode.AddComponent<DogSelectionManager>(m =>
        {
            m.buttonTextHeight = 50;
            m.paddingPercent = 5f;
            m.selectionButtonTemplate = RegularButtonTemplate();
            m.emptyRectTemplate = FillTemplate();
            m.streachedButtonTemplate = StretchedButtonTemplate();
        });
        return (panel, manager);
    }

    /// <summary>A square picture with the dog's name below; the grid sizes it.</summary>
    private static Node RegularButtonTemplate()
    {
        var root = Node.CreateTemplate("Dog Button");
        root.Layer = Layers.UI;
        RectTransform.Ensure(root);
        var button = UIFactory.Button(root, Card, sprite: SpriteFactory.RoundedRect(160, 210, 26f));
        var icon = UIFactory.Stretch(root, "Icon", 0f);
        var iconRect = icon.GetComponent<RectTransform>()!;
        iconRect.anchorMin = new Vector2(0f, 1f);
        iconRect.anchorMax = new Vector2(1f, 1f);
        iconRect.pivot = new Vector2(0.5f, 1f);
        iconRect.offsetMin = new Vector2(8f, 0f);
        iconRect.offsetMax = new Vector2(-8f, -8f);
        iconRect.sizeDelta = new Vector2(-16f, 140f);
        icon.AddComponent<AspectRatioFitter>(f =>
        {
            f.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
            f.aspectRatio = 1f;
        });
        var image = UIFactory.Image(icon, Color.White);
        var name = UIFactory.Rect(root, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(150f, 50f), new Vector2(0.5f, 0f));
        var nameRect = name.GetComponent<RectTransform>()!;
        nameRect.anchorMin = new Vector2(0f, 0f);
        nameRect.anchorMax = new Vector2(1f, 0f);
        nameRect.sizeDelta = new Vector2(-8f, 50f);
        var text = NameText(name);
        root.AddComponent<DogSelectionButton>(b =>
        {
            b.thisButton = button;
            b.icon = image;
            b.displayName = text;
        });
        return root;
    }

    private static Text NameText(Node node)
    {
        var text = UIFactory.Text(node, "", 26, Ink, style: FontStyle.Bold);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 26;
        text.resizeTextMinSize = 14;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }

    /// <summary>Holds the last row; its buttons reach across the whole row from its left edge.</summary>
    private static Node FillTemplate()
    {
        var root = Node.CreateTemplate("Last Row");
        root.Layer = Layers.UI;
        RectTransform.Ensure(root);
        return root;
    }

    /// <summary>A wide button of the last row: the picture at its side and the name beside it.</summary>
    private static Node StretchedButtonTemplate()
    {
        var root = Node.CreateTemplate("Wide Dog Button");
        root.Layer = Layers.UI;
        var rect = RectTransform.Ensure(root);
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        var button = UIFactory.Button(root, Card, sprite: SpriteFactory.RoundedRect(400, 140, 26f));
        var icon = UIFactory.Rect(root, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(130f, 130f), new Vector2(0.5f, 0.5f));
        var image = UIFactory.Image(icon, Color.White);
        var name = UIFactory.Rect(root, "Name", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
        var text = NameText(name);
        text.alignment = TextAnchor.MiddleLeft;
        text.resizeTextMaxSize = 36;
        root.AddComponent<DogSelectionButton>(b =>
        {
            b.thisButton = button;
            b.icon = image;
            b.displayName = text;
        });
        return root;
    }

    private static (UIFader, Button) BuildView(Node canvas)
    {
        var panel = Fader(UIFactory.Stretch(canvas, "View Panel"));
        HintChip(panel.Node, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(620f, 120f), DogTexts.ViewHint, 32);
        var rescan = Pill(panel.Node, "View Rescan Button", new Vector2(1f, 1f), new Vector2(-30f, -50f), new Vector2(230f, 84f), DogTexts.Rescan, Chip, Cream, 28);
        return (panel, rescan);
    }

    private static void BuildInteract(Node canvas, Panels p)
    {
        var panel = Fader(UIFactory.Stretch(canvas, "Interact Panel"));
        p.Interact = panel;
        var bar = UIFactory.Rect(panel.Node, "Navigation Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(720f, NavigationBarHeight), new Vector2(0.5f, 1f));
        p.Dogs = Pill(bar, "Dogs Button", new Vector2(0f, 0.5f), new Vector2(30f, -10f), new Vector2(200f, 84f), DogTexts.Dogs, Chip, Cream, 28);
        // Below the dogs button: the capture screen's camera switch has the top right corner.
        p.InteractRescan = Pill(bar, "Interact Rescan Button", new Vector2(0f, 0.5f), new Vector2(30f, -110f), new Vector2(230f, 84f), DogTexts.Rescan, Chip, Cream, 28);

        // The prompt to touch the dog is its own panel: it fades out at the first touch.
        p.InteractPrompt = Fader(UIFactory.Rect(panel.Node, "Interact Prompt", new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(520f, 100f)));
        // Shown until the first touch (the interaction panel around it fades with its state).
        p.InteractPrompt.Node.GetComponent<CanvasGroup>()!.alpha = 1f;
        UIFactory.Image(p.InteractPrompt.Node, Chip, SpriteFactory.RoundedRect(520, 100, 50f));
        Localized(UIFactory.Stretch(p.InteractPrompt.Node, "Text", 20f), DogTexts.InteractPrompt, 36, Cream, style: FontStyle.Bold);

        // Play | Pose switch above the capture button.
        (p.ModeSwitch, p.ModeSwitcher, _) = DogScreens.BuildModeSwitch(panel.Node, new Vector2(0.5f, 0f), new Vector2(0f, 380f));

        p.SelfieButton = Pill(panel.Node, "Selfie Button", new Vector2(1f, 0f), new Vector2(-30f, 150f), new Vector2(170f, 84f), DogTexts.Selfie, Chip, Cream, 28);
        BuildSelfiePreview(panel.Node, p);

        // The pose hint: an animator shows it ("Display") and hides it ("Reset").
        var hint = UIFactory.Rect(panel.Node, "Pose Hint", new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(620f, 120f));
        hint.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        UIFactory.Image(hint, Chip, SpriteFactory.RoundedRect(620, 120, 48f));
        var hintText = Localized(UIFactory.Stretch(hint, "Text", 18f), DogTexts.PoseHint, 30, Cream);
        hintText.resizeTextForBestFit = true;
        hintText.resizeTextMaxSize = 30;
        hintText.resizeTextMinSize = 20;
        p.PoseHint = hint.AddComponent<Animator>(a => a.runtimeAnimatorController = HintController());
    }

    private static AnimatorController HintController()
    {
        var hidden = new AnimationClip("Hint Hidden").Curve("", "CanvasGroup.alpha", AnimationCurve.Constant(0f, 0.1f, 0f));
        var show = new AnimationClip("Hint Show").Curve("", "CanvasGroup.alpha", AnimationCurve.Linear(0f, 0f, 0.3f, 1f));
        // Shown for a while, then it goes by itself.
        var shown = new AnimationClip("Hint Shown").Curve("", "CanvasGroup.alpha", AnimationCurve.Smooth((0f, 1f), (3.5f, 1f), (4f, 0f)));
        var controller = new AnimatorController("Pose Hint")
            .AddParameter("Display", AnimatorControllerParameterType.Trigger)
            .AddParameter("Reset", AnimatorControllerParameterType.Trigger);
        controller.AddState("Hidden", hidden);
        controller.AddState("Show", show).AddTransition("Shown").AfterExitTime();
        controller.AddState("Shown", shown).AddTransition("Hidden").AfterExitTime();
        controller.AddAnyStateTransition("Show").When(AnimatorConditionMode.If, "Display");
        controller.AddAnyStateTransition("Hidden").When(AnimatorConditionMode.If, "Reset");
        controller.defaultState = "Hidden";
        return controller;
    }

    private static void BuildSelfie(Node canvas, Panels p)
    {
        // The selfie controls have their own canvas, drawn in the AR camera's space (hooked up
        // when the scene starts), under the capture controls of the main canvas.
        var selfieCanvas = UIFactory.Canvas("Selfie UI", sortingOrder: 0, parent: canvas.Parent);
        p.SelfieCanvas = selfieCanvas.AddComponent<CameraCanvasHookup>();
        var panel = Fader(UIFactory.Stretch(selfieCanvas, "Selfie Panel"));
        p.Selfie = panel;
        // Back sits where the selfie button was: the thumbnail keeps the bottom left to itself.
        p.SelfieBack = Pill(panel.Node, "Selfie Back Button", new Vector2(1f, 0f), new Vector2(-30f, 150f), new Vector2(170f, 84f), DogTexts.Back, Chip, Cream, 28);
        // The badge sits in the navigation bar's place in the rear view and moves below it in the
        // selfie view; it is narrow enough to leave the camera switch at the top right free.
        var badge = UIFactory.Rect(panel.Node, "Selfie Badge", new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(BadgeWidth, 96f), new Vector2(0.5f, 1f));
        UIFactory.Image(badge, Chip, SpriteFactory.RoundedRect((int)BadgeWidth, 96, 48f));
        var badgeText = Localized(UIFactory.Stretch(badge, "Text", 20f), DogTexts.SelfieHint, 28, Cream);
        badgeText.resizeTextForBestFit = true;
        badgeText.resizeTextMaxSize = 28;
        var bar = UIFactory.Rect(panel.Node, "Navigation Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(720f, NavigationBarHeight), new Vector2(0.5f, 1f));
        p.SelfieBadge = badge.AddComponent<SelfieModeSwitcher>(s => s.navigationBar = bar.GetComponent<RectTransform>());
        // Where the selfie dog stands: on the user's shoulder, low and to the side of the picture.
        var anchor = UIFactory.Rect(panel.Node, "Selfie Dog Anchor", new Vector2(0.76f, 0.24f), Vector2.Zero, new Vector2(10f, 10f));
        p.SelfieAnchor = anchor.AddComponent<WorldUIAnchor>();
    }

    /// <summary>
    /// A live picture of the front camera above the selfie button, so the user sees who the
    /// selfie will show before switching; it runs only while the interaction panel is up.
    /// </summary>
    private static void BuildSelfiePreview(Node panel, Panels p)
    {
        var frame = UIFactory.Rect(panel, "Selfie Preview", new Vector2(1f, 0f), new Vector2(-30f, 400f), new Vector2(PreviewWidth + 8f, PreviewWidth * 4f / 3f + 8f));
        UIFactory.Image(frame, Sky, SpriteFactory.RoundedRect((int)PreviewWidth + 8, (int)(PreviewWidth * 4f / 3f) + 8, 14f));
        var picture = UIFactory.Rect(frame, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PreviewWidth, PreviewWidth * 4f / 3f));
        var raw = picture.AddComponent<RawImage>(r =>
        {
            r.color = Color.White;
            // Shown as a mirror, the way a phone shows its front camera.
            r.uvRect = new Rect(1f, 0f, -1f, 1f);
        });
        var fit = picture.AddComponent<AspectRatioFitter>(f =>
        {
            f.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
            f.aspectRatio = 0.75f;
        });
        // Tapping the picture does what the selfie button does.
        p.SelfiePreviewButton = frame.AddComponent<Button>();
        p.SelfiePreview = frame.AddComponent<SelfieCam>(c =>
        {
            c.background = raw;
            c.fit = fit;
            c.Enabled = false;
        });
    }
}
