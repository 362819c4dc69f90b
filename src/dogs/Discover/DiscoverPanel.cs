/*
 * Builds the discover panel's node tree once and connects it to the dog selection and the in-app
 * browser. Build makes the browser and a hidden panel first, then hands the panel's text, picture
 * and buttons to a DiscoverUI on the same node, which attaches the confirm and close handlers
 * itself in Start. After that, choosing a dog refreshes the panel through DogUIManager, and the
 * host buttons toggle it.
 */
using System.Numerics;
using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using Kestrel.Shell.Content;
using Kestrel.Shell.Links;

namespace Kestrel.Dogs.Discover;

/// <summary>
/// Content data of the discover panel: a "Discover" pill that toggles the panel, the panel with
/// the dog's name and picture and the button to the product page, the content's browser style,
/// and the bridge to the dog selection.
/// </summary>
public static class DiscoverPanel
{
    private static readonly Color Ink = new(0.12f, 0.13f, 0.17f);
    private static readonly Color Accent = new(0.95f, 0.47f, 0.13f);

    /// <summary>The panel on the canvas; the "Discover" button goes on each of the button hosts (the panels it belongs to).</summary>
    public static DiscoverUI Build(Node canvas, DogDisplayManager dogs, IEnumerable<Node> buttonHosts, string? productPageUrl = null)
    {
        // DiscoverUI gets no reference to this manager from here; its Start looks one up by type
        // in the scenes.
        var browser = new Node("Discover Browser").AddComponent<ContentAppBrowserManager>(m =>
            m.contentBrowserOptions = new BrowserOptions { barBackgroundColor = "#F27821", textColor = "#FFFFFF", pageTitle = "Barkley" });

        var panel = UIFactory.Stretch(canvas, "Discover Panel");
        // Starts invisible and lets touches through, matching DiscoverUI.displayed, which begins
        // false, so the first toggle opens the panel.
        var group = panel.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        // Must sit on the same node as DiscoverUI, which fetches it with GetComponent; without it,
        // toggling would change only the flag.
        panel.AddComponent<UIFader>();
        UIFactory.Image(panel, new Color(0f, 0f, 0f, 0.45f), catchesTouches: true);
        var card = UIFactory.Rect(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 860));
        UIFactory.Image(card, Color.White, SpriteFactory.RoundedRect(300, 430, 40));
        // Stays empty, like the picture below, until a dog is chosen and UpdateDisplay fills both.
        var title = UIFactory.Text(UIFactory.Rect(card, "Dog Name", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(520, 70), new Vector2(0.5f, 1f)), "", 48, Ink, style: FontStyle.Bold);
        var picture = UIFactory.Rect(card, "Discover Picture", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(440, 440), new Vector2(0.5f, 1f));
        var display = UIFactory.Image(picture, Color.White);
        UIFactory.Text(UIFactory.Rect(card, "Blurb", new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(520, 90), new Vector2(0.5f, 0f)),
            "Every Barkley dog, and how to bring one home.", 28, new Color(0.35f, 0.36f, 0.4f));
        var confirm = UIFactory.Button(UIFactory.Rect(card, "Watch Barkley Button", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(440, 96), new Vector2(0.5f, 0f)),
            Accent, "Discover Barkley", 32, Color.White, SpriteFactory.RoundedRect(220, 48, 24));
        var close = UIFactory.Button(UIFactory.Rect(card, "Close Discover Button", new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(76, 76), new Vector2(1f, 1f)),
            new Color(0f, 0f, 0f, 0.06f), "X", 30, Ink, SpriteFactory.Disc(76));

        var ui = panel.AddComponent<DiscoverUI>(d =>
        {
            // Only null falls back to the setting; an empty string is kept as given.
            d.baseUrl = productPageUrl ?? ShellServiceSettings.Current.ProductPageUrl;
            d.title = title;
            d.display = display;
            d.confirmButton = confirm;
            d.closeButton = close;
        });
        // Reports the view as focused again, the counterpart of the false sent when the confirm
        // button opens the browser.
        browser.onBrowserClosed.AddPersistentListener(ui, u => u.OnInAppBroswerClosed());

        foreach (var host in buttonHosts)
        {
            var toggle = UIFactory.Rect(host, "Discover Button", new Vector2(0f, 1f), new Vector2(30, -50), new Vector2(230, 84), new Vector2(0f, 1f));
            // The sprite is half the button's size, 230 × 84 to 115 × 42, and radius 21 is half
            // its height, which gives round ends.
            UIFactory.Button(toggle, new Color(0.04f, 0.06f, 0.10f, 0.74f), "Discover", 28, new Color(1f, 0.98f, 0.94f), SpriteFactory.RoundedRect(115, 42, 21))
                .onClick.AddPersistentListener(ui, u => u.ToggleDiscoveryWindow());
        }

        // Goes on the selection manager's own node because DogUIManager finds DogDisplayManager
        // with GetComponent.
        dogs.Node.AddComponent<DogUIManager>(m => m.discoverUI = ui);
        _ = group;
        return ui;
    }
}
