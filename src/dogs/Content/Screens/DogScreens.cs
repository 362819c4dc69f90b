using System.Numerics;
using Kestrel.Dogs.Localization;
using Kestrel.Dogs.Screens;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Content.Screens;

/// <summary>
/// The dog experience's tutorial, loading screen with its looping bar, and the mode switch
/// control, on the 720 × 1560 canvas. They follow the carving screens' layout (a title, a rounded
/// card with a painted picture, heading and text, pill buttons) in the dog experience's colours.
/// Every text carries its localization id; the authored text is the English one.
/// </summary>
public static class DogScreens
{
    public static readonly Color Night = new(0.06f, 0.09f, 0.15f);
    public static readonly Color CardColour = new(0.12f, 0.18f, 0.28f);
    public static readonly Color Sky = new(0.20f, 0.75f, 0.95f);
    public static readonly Color Cream = new(1f, 0.98f, 0.94f);
    public static readonly Color Muted = new(0.80f, 0.87f, 0.95f);
    public static readonly Color Chip = new(0.04f, 0.06f, 0.10f, 0.74f);

    /// <summary>The texts of these screens: id and English text.</summary>
    public static readonly IReadOnlyList<(string Id, string English)> Texts =
    [
        ("tutorial.title", "Meet the dogs"),
        ("tutorial.1.title", "Scan the box"),
        ("tutorial.1.body", "Point your camera at the picture on the box. Your dog appears on it."),
        ("tutorial.2.title", "Choose your dog"),
        ("tutorial.2.body", "Thirteen dogs are waiting. Tap one to bring it into your room."),
        ("tutorial.3.title", "Play and pose"),
        ("tutorial.3.body", "Tap your dog to play. Switch to pose mode and take photos together."),
        ("tutorial.next", "Next"),
        ("loading.text", "Getting the camera ready..."),
        ("mode.interact", "Play"),
        ("mode.pose", "Pose"),
    ];

    public static string English(string id) => Texts.First(t => t.Id == id).English;

    private static readonly (string Title, string Body, Func<Sprite> Picture)[] Pages =
    [
        ("tutorial.1.title", "tutorial.1.body", DogIllustrations.ScanBox),
        ("tutorial.2.title", "tutorial.2.body", DogIllustrations.ChooseDog),
        ("tutorial.3.title", "tutorial.3.body", DogIllustrations.PlayAndPose),
    ];

    /// <summary>
    /// The tutorial: a background panel (its fader is the tutorial state's panel, hidden to begin
    /// with) holding one fading card per page, the progress bar and the Next button.
    /// </summary>
    public static (TutorialManager Tutorial, UIFader Panel) BuildTutorial(Node canvas)
    {
        var root = UIFactory.Stretch(canvas, "Tutorial");
        var panel = HiddenFader(root);
        UIFactory.Image(UIFactory.Stretch(root, "Background"), Night, catchesTouches: true);
        var title = UIFactory.Rect(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(660f, 90f));
        Localized(title, "tutorial.title", 54, Sky, style: FontStyle.Bold);

        var pages = new UIFader[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            var (heading, body, picture) = Pages[i];
            var card = UIFactory.Rect(root, $"Page {i + 1}", new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(640f, 900f), new Vector2(0.5f, 0.5f));
            pages[i] = HiddenFader(card);
            UIFactory.Image(card, CardColour, SpriteFactory.RoundedRect(640, 900, 36f));
            var pic = UIFactory.Rect(card, "Illustration", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 600f));
            UIFactory.Image(pic, Color.White, picture()).preserveAspect = true;
            var h = UIFactory.Rect(card, "Heading", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(580f, 70f));
            Localized(h, heading, 42, Cream, style: FontStyle.Bold);
            var b = UIFactory.Rect(card, "Description", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(560f, 160f));
            Localized(b, body, 31, Muted, TextAnchor.UpperCenter);
        }

        var track = UIFactory.Panel(root, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(420f, 16f), new Color(1f, 1f, 1f, 0.15f), 8f);
        var fillNode = UIFactory.Stretch(track, "Fill");
        var fill = UIFactory.Image(fillNode, Sky, SpriteFactory.RoundedRect(420, 16, 8f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f / Pages.Length;

        var next = UIFactory.PillButton(root, "Tutorial Button", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(420f, 104f), English("tutorial.next"), Sky, Color.White, 40, new Vector2(0.5f, 0f));
        Localize(next.Node.Find("Label")!, "tutorial.next");

        var tutorial = root.AddComponent<TutorialManager>(t =>
        {
            t.tutorialPanels = pages;
            t.tutorialUI = new TutorialUIController { tutorialButton = next, tutorialProgress = fill };
        });
        return (tutorial, panel);
    }

    /// <summary>
    /// The loading screen: the dog emblem, a line of text and the looping bar, over the whole
    /// screen. Its fader is the loading state's panel; its <see cref="LoadingScreen"/> holds it up
    /// for a given time. Built shown, as the experience starts on it.
    /// </summary>
    public static UIFader BuildLoading(Node canvas)
    {
        var root = UIFactory.Stretch(canvas, "Loading Screen");
        root.AddComponent<CanvasGroup>();
        var fader = root.AddComponent<UIFader>();
        root.AddComponent<LoadingScreen>();
        UIFactory.Image(UIFactory.Stretch(root, "Background"), Night, catchesTouches: true);
        var emblem = UIFactory.Rect(root, "Emblem", new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(440f, 440f), new Vector2(0.5f, 0.5f));
        UIFactory.Image(emblem, Color.White, DogIllustrations.Emblem());
        var text = UIFactory.Rect(root, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(640f, 80f), new Vector2(0.5f, 0.5f));
        Localized(text, "loading.text", 36, Muted);
        BuildLoadingBar(root, new Vector2(0f, -250f));
        return fader;
    }

    /// <summary>Three pills that light up one after another and then dim together, over and over.</summary>
    public static LoadingBar BuildLoadingBar(Node parent, Vector2 position)
    {
        var bar = UIFactory.Rect(parent, "Loading Bar", new Vector2(0.5f, 0.5f), position, new Vector2(300f, 60f), new Vector2(0.5f, 0.5f));
        var elements = new AnimationElement[3];
        for (int i = 0; i < elements.Length; i++)
        {
            var pill = UIFactory.Rect(bar, $"Pill {i + 1}", new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 96f, 0f), new Vector2(76f, 30f), new Vector2(0.5f, 0.5f));
            UIFactory.Image(pill, Sky.WithAlpha(0.3f), SpriteFactory.RoundedRect(76, 30, 15f));
            var clip = new AnimationClip($"Loading Pill {i + 1}")
                .Curve("", "Image.color.a", AnimationCurve.EaseInOut(0f, 0.3f, 0.4f, 1f))
                .Curve("", "localScale.x", AnimationCurve.EaseInOut(0f, 0.8f, 0.4f, 1.15f))
                .Curve("", "localScale.y", AnimationCurve.EaseInOut(0f, 0.8f, 0.4f, 1.15f));
            var anim = pill.AddComponent<Kestrel.Platform.Animation.Animation>(a => a.clip = clip);
            pill.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            elements[i] = new AnimationElement { animComponent = anim };
        }
        return bar.AddComponent<LoadingBar>(b => b.animations = elements);
    }

    /// <summary>
    /// The mode switch: a pill with "Play" and "Pose" and a knob that slides between them. The
    /// clip's beginning shows play (interact), its end pose.
    /// </summary>
    public static (Button Button, DogModeSwitcher Switcher, Text? Label) BuildModeSwitch(Node parent, Vector2 anchor, Vector2 position)
    {
        var node = UIFactory.Rect(parent, "Mode Switch", anchor, position, new Vector2(360f, 92f), anchor);
        var button = UIFactory.Button(node, Chip, sprite: SpriteFactory.RoundedRect(360, 92, 46f));
        var knob = UIFactory.Rect(node, "Knob", new Vector2(0.5f, 0.5f), new Vector2(-88f, 0f), new Vector2(172f, 76f), new Vector2(0.5f, 0.5f));
        UIFactory.Image(knob, Sky, SpriteFactory.RoundedRect(172, 76, 38f));
        var play = UIFactory.Rect(node, "Play", new Vector2(0.5f, 0.5f), new Vector2(-88f, 0f), new Vector2(172f, 76f), new Vector2(0.5f, 0.5f));
        Localized(play, "mode.interact", 32, Color.White, style: FontStyle.Bold);
        var pose = UIFactory.Rect(node, "Pose", new Vector2(0.5f, 0.5f), new Vector2(88f, 0f), new Vector2(172f, 76f), new Vector2(0.5f, 0.5f));
        Localized(pose, "mode.pose", 32, Color.White, style: FontStyle.Bold);
        var clip = new AnimationClip("Mode Switch")
            .Curve("Knob", "RectTransform.anchoredPosition.x", AnimationCurve.EaseInOut(0f, -88f, 0.25f, 88f));
        var anim = node.AddComponent<Kestrel.Platform.Animation.Animation>(a => a.clip = clip);
        var switcher = node.AddComponent<DogModeSwitcher>(s =>
        {
            s.anim = anim;
            s.clipName = clip.Name;
            s.switchButton = button;
        });
        return (button, switcher, null);
    }

    private static UIFader HiddenFader(Node node)
    {
        node.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        return node.AddComponent<UIFader>();
    }

    private static Text Localized(Node node, string id, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var text = UIFactory.Text(node, English(id), size, color, alignment, style);
        Localize(node, id);
        return text;
    }

    private static void Localize(Node node, string id) => node.AddComponent<TextLocalization>(l => l.data = new LocalizationStringData(id, "", ""));
}
