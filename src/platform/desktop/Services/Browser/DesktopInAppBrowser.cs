/*
 * Shows web pages as native UI nodes in an overlay canvas. Open checks the address, builds the
 * overlay if there is none, and calls Navigate, which shows a placeholder and starts Load on the
 * thread pool. Load returns parsed blocks and decoded images, which are posted to the main thread,
 * where ShowBlocks replaces the content; link buttons lead through Follow back to Navigate. The
 * fields are meant for the main thread only, and Load touches none of the overlay's nodes. The
 * _navigation counter ties each result to the navigation that asked for it, so late results are
 * dropped.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.Services;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Desktop.Services.Browser;

/// <summary>
/// The in-app browser as an overlay over the phone screen: a title bar styled from the display
/// options with a close button, the page fetched over http(s) and shown as readable text
/// (headings, paragraphs, images, working links) in a scrolling view, and a button that opens
/// the page in the desktop's web browser. Only http and https pages open; the page's scripts
/// never run. Fetching, parsing and image decoding happen off the main thread.
/// </summary>
public sealed class DesktopInAppBrowser(Func<IWebRequests> webRequests, Func<IUrlHandler> urlHandlers, SynchronizationContext mainThread) : IInAppBrowser
{
    // The other services are looked up when used: the host makes them all before any is used.
    private IWebRequests web => webRequests();
    private IUrlHandler urlHandler => urlHandlers();

    public const string OverlayName = "In-App Browser";
    /// <summary>
    /// Upper limit on the distinct images fetched for one page; images past it are left out of the
    /// view.
    /// </summary>
    public const int MaxImages = 24;
    private const float Margin = 36f, BarHeight = 120f, FooterHeight = 130f;

    private static readonly Color PageColor = new(1f, 1f, 1f);
    private static readonly Color InkColor = new(0.13f, 0.14f, 0.17f);
    private static readonly Color LinkColor = new(0.1f, 0.38f, 0.84f);

    private Node? _overlay;
    private Node? _content;
    private Text? _title;
    private BrowserDisplayOptions _options = new();
    /// <summary>
    /// Goes up with each navigation and each close. If page A starts as 1 and a link to page B
    /// makes it 2, A's result arrives carrying 1 and is ignored.
    /// </summary>
    private int _navigation;

    /// <summary>
    /// A destroyed overlay counts as closed even if the field still refers to it, so the next Open
    /// builds a new one.
    /// </summary>
    public bool IsOpen => _overlay is { IsAlive: true };
    public string? CurrentUrl { get; private set; }
    public event Action? Closed;

    public void Open(string url, BrowserDisplayOptions options)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"InAppBrowser::ERROR: refused to open '{url}': only http and https pages are shown");
            return;
        }
        // Must be set before Build and Navigate, which read the colours and the title from it.
        _options = options.Clone();
        if (!IsOpen) Build();
        Navigate(uri);
    }

    public void Close()
    {
        // A repeated call ends here, so Closed is raised once per closing.
        if (!IsOpen) return;
        EngineObject.Destroy(_overlay);
        _overlay = null;
        // Marks a load still under way as out of date.
        _navigation++;
        CurrentUrl = null;
        Log.Info("InAppBrowser: closed");
        // Raised last, when IsOpen is already false and CurrentUrl null, so a handler sees the
        // closed state and can call Open again.
        Closed?.Invoke();
    }

    private void Navigate(Uri uri)
    {
        // Set before the page arrives, so the footer button works during loading and after a
        // failed load too.
        CurrentUrl = uri.AbsoluteUri;
        int navigation = ++_navigation;
        SetTitle(_options.displayURLAsPageTitle ? uri.AbsoluteUri : _options.pageTitle ?? "");
        ShowBlocks([new PageBlock(PageBlockKind.Paragraph, "Loading " + uri.Host + "…")], []);
        Log.Info("InAppBrowser: opening " + uri.AbsoluteUri);
        // The continuation only posts to the main thread, because the nodes are changed there; the
        // task has finished by then, so reading t.Result does not wait.
        _ = Task.Run(() => Load(uri)).ContinueWith(t => mainThread.Post(_ =>
        {
            // Checked on the main thread, where the counter changes, so no navigation can slip in
            // between this check and ShowBlocks.
            if (navigation != _navigation || !IsOpen) return;
            var (page, images, error) = t.Result;
            if (error is not null)
            {
                Log.Error($"InAppBrowser::ERROR: {uri.AbsoluteUri} cannot be shown: {error}");
                ShowBlocks([new PageBlock(PageBlockKind.Heading, "This page could not be loaded", Level: 2), new PageBlock(PageBlockKind.Paragraph, error)], []);
                return;
            }
            // The page's own title comes last in line: the address wins if the options ask for it,
            // then a non-empty pageTitle, then this.
            if (!_options.displayURLAsPageTitle && string.IsNullOrEmpty(_options.pageTitle)) SetTitle(page!.Title);
            ShowBlocks(page!.Blocks, images);
            Log.Info($"InAppBrowser: showing {uri.AbsoluteUri} ({page.Blocks.Count} blocks, {images.Count} images)");
        }, null), TaskScheduler.Default);
    }

    /// <summary>
    /// Either Error is set and Page is null, or Page is set and Error is null; the continuation
    /// relies on that. An image that fails is not an error.
    /// </summary>
    private async Task<(PageDocument? Page, Dictionary<string, Texture2D> Images, string? Error)> Load(Uri uri)
    {
        var images = new Dictionary<string, Texture2D>();
        var response = await web.Get(uri.AbsoluteUri).Completion.ConfigureAwait(false);
        if (!response.Succeeded) return (null, images, response.Error);
        var page = PageDocument.Parse(response.Text, uri);
        // Limits for the decoder: 4096 on a side and 4096 × 4096 = 16,777,216 pixels in all.
        var options = new ImageDecodeOptions { MaxDimension = 4096, MaxPixelCount = 4096L * 4096 };
        // Distinct comes before Take, so a picture used many times is fetched once and counts once
        // towards the limit.
        foreach (var src in page.Blocks.Where(b => b.Kind == PageBlockKind.Image).Select(b => b.Url!).Distinct().Take(MaxImages))
        {
            var picture = await web.Get(src).Completion.ConfigureAwait(false);
            // A failed picture simply gets no entry, and ShowBlocks then skips its block.
            if (picture.Succeeded && Texture2D.TryDecode(picture.Body, out var texture, out _, options)) images[src] = texture;
        }
        return (page, images, null);
    }

    // ---- the overlay ------------------------------------------------------------------------

    private void Build()
    {
        _overlay = UIFactory.Canvas(OverlayName, sortingOrder: 1000);
        // Keeps the overlay alive when the game changes scenes under it.
        Engine.Current.Scenes.DontDestroyOnLoad(_overlay);
        _overlay.AddComponent<WheelScroll>();
        // The page catches every touch, so nothing under the browser reacts while it is open.
        UIFactory.Image(UIFactory.Stretch(_overlay, "Page"), PageColor, catchesTouches: true);

        var bar = UIFactory.Rect(_overlay, "Title Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, BarHeight));
        Stretch(bar, horizontal: true);
        var barColor = ParseColor(_options.barBackgroundColor, PageColor);
        var textColor = ParseColor(_options.textColor, LinkColor);
        UIFactory.Image(bar, barColor);
        _title = UIFactory.Label(bar, "Title", "", 30, textColor, style: FontStyle.Bold, inset: 10f);
        // The Done button spans 20 to 140 from the left, so 150 keeps the title clear of it; the
        // same inset on the right keeps the title's box centred.
        _title.Node.GetComponent<RectTransform>()!.offsetMin = new Vector2(150, 10);
        _title.Node.GetComponent<RectTransform>()!.offsetMax = new Vector2(-150, -10);
        var close = UIFactory.Rect(bar, "Browser Done Button", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(120, 72), new Vector2(0f, 0.5f));
        UIFactory.Button(close, new Color(0, 0, 0, 0.06f), "Done", 28, textColor).onClick.AddListener(Close);
        UIFactory.Image(UIFactory.Rect(bar, "Bar Line", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 2)), new Color(0, 0, 0, 0.15f));
        Stretch(bar.Find("Bar Line")!, horizontal: true);

        var viewport = UIFactory.Stretch(_overlay, "Viewport");
        var vr = viewport.GetComponent<RectTransform>()!;
        // Leaves the viewport exactly the space between footer and title bar; both use the shared
        // height constants.
        vr.offsetMin = new Vector2(0, FooterHeight);
        vr.offsetMax = new Vector2(0, -BarHeight);
        viewport.AddComponent<RectMask2D>();
        // Almost invisible, but it gives the empty parts of the page something to catch touches
        // for scrolling.
        UIFactory.Image(viewport, new Color(1, 1, 1, 0.001f), catchesTouches: true);
        // Anchor and pivot sit at the top, so the content grows downwards when ShowBlocks sets its
        // real height; 100 is only a start value.
        _content = UIFactory.Rect(viewport, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1f));
        Stretch(_content, horizontal: true);
        var content = _content.GetComponent<RectTransform>()!;
        viewport.AddComponent<ScrollRect>(s => { s.content = content; s.viewport = vr; s.horizontal = false; s.movementType = ScrollRect.MovementType.Clamped; });

        var footer = UIFactory.Rect(_overlay, "Footer", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, FooterHeight));
        Stretch(footer, horizontal: true);
        UIFactory.Image(footer, new Color(0.96f, 0.96f, 0.97f));
        var open = UIFactory.Rect(footer, "Open In Web Browser", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 84));
        // CurrentUrl is read at the click, so the button opens the page reached by following
        // links, not the first one.
        UIFactory.Button(open, LinkColor, "Open in the web browser", 28, Color.White, SpriteFactory.RoundedRect(260, 84, 42))
            .onClick.AddListener(() => { if (CurrentUrl is not null) urlHandler.OpenUrl(CurrentUrl); });
    }

    private static void Stretch(Node node, bool horizontal)
    {
        if (!horizontal) return;
        var r = node.GetComponent<RectTransform>()!;
        var size = r.sizeDelta;
        // With the anchors at the parent's left and right edges, sizeDelta.X is added to the
        // parent's width, so 0 means exactly as wide; the height is kept.
        r.anchorMin = new Vector2(0f, r.anchorMin.Y);
        r.anchorMax = new Vector2(1f, r.anchorMax.Y);
        r.sizeDelta = new Vector2(0f, size.Y);
    }

    private void SetTitle(string title)
    {
        if (_title is not null) _title.text = title;
    }

    /// <summary>
    /// Lays the blocks out from top to bottom: y is the distance from the content's top to the next
    /// free spot, and nodes are placed at −y because the UI's y axis points up.
    /// </summary>
    private void ShowBlocks(IReadOnlyList<PageBlock> blocks, Dictionary<string, Texture2D> images)
    {
        if (_content is null || !_content.IsAlive) return;
        // Runs backwards so that removing a child cannot shift the ones still to visit.
        for (int i = _content.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(_content.GetChild(i));
        var metrics = Engine.Current.Services.Fonts;
        float scale = _overlay!.GetComponent<Canvas>()!.scaleFactor;
        // Screen pixels become canvas units, less both margins: 1080 pixels at scale 2 give 540 −
        // 72 = 468. A scale of 0 counts as 1 to avoid dividing by zero.
        float width = Screen.Width / (scale > 0 ? scale : 1f) - 2 * Margin;
        float y = Margin;
        int index = 0;
        foreach (var block in blocks)
        {
            // The running index keeps names distinct within a page, which the link case needs to
            // find its node again.
            string name = $"{block.Kind} {index++}";
            switch (block.Kind)
            {
                case PageBlockKind.Heading:
                {
                    int size = block.Level <= 1 ? 46 : block.Level == 2 ? 38 : 32;
                    y += block.Level <= 2 ? 18 : 10;
                    y = AddText(name, block.Text, size, FontStyle.Bold, InkColor, width, y, metrics) + 12;
                    break;
                }
                case PageBlockKind.Paragraph:
                    y = AddText(name, block.Text, 28, FontStyle.Normal, InkColor, width, y, metrics) + 18;
                    break;
                case PageBlockKind.Link:
                {
                    var url = block.Url!;
                    float bottom = AddText(name, block.Text + "  ›", 28, FontStyle.Bold, LinkColor, width, y, metrics);
                    var node = _content.Find(name)!;
                    // AddText makes text that ignores touches, so this nearly transparent image is
                    // what receives the tap.
                    UIFactory.Image(node, new Color(0, 0, 0, 0.001f), catchesTouches: true);
                    node.AddComponent<Button>(b => b.targetGraphic = node.GetComponent<Image>()).onClick.AddListener(() => Follow(url));
                    y = bottom + 18;
                    break;
                }
                case PageBlockKind.Image:
                {
                    // Without a decoded picture the block takes no space, as y stays where it is.
                    if (!images.TryGetValue(block.Url!, out var texture)) break;
                    // Never enlarged: first limited to the column width, then to a height of 520,
                    // keeping the proportions. An 800 × 1600 picture in a 1008 wide column ends as
                    // 260 × 520.
                    float w = Math.Min(width, texture.Width);
                    float h = w * texture.Height / texture.Width;
                    if (h > 520) { h = 520; w = h * texture.Width / texture.Height; }
                    var node = UIFactory.Rect(_content, name, new Vector2(0.5f, 1f), new Vector2(0, -y), new Vector2(w, h), new Vector2(0.5f, 1f));
                    node.AddComponent<RawImage>(r => { r.texture = texture; r.raycastTarget = false; });
                    y += h + 18;
                    break;
                }
            }
        }
        var content = _content.GetComponent<RectTransform>()!;
        // The bottom margin is part of the height, and the position goes back to zero so that a
        // new page starts at its top.
        content.sizeDelta = new Vector2(0, y + Margin);
        content.anchoredPosition = Vector2.Zero;
    }

    private float AddText(string name, string text, int size, FontStyle style, Color color, float width, float y, IFontMetrics metrics)
    {
        // Breaks the text with the width of the box to learn its height; empty text still takes
        // one line. Three lines of height 34 give 3 × 34 + 4 = 106, so from y = 36 the method
        // returns 142.
        int lines = Math.Max(1, TextLayout.BreakLines(text, size, style, width, metrics).Count);
        float height = lines * metrics.LineHeight(size, style) + 4;
        var node = UIFactory.Rect(_content!, name, new Vector2(0f, 1f), new Vector2(Margin, -y), new Vector2(width, height), new Vector2(0f, 1f));
        UIFactory.Text(node, text, size, color, TextAnchor.UpperLeft, style).raycastTarget = false;
        return y + height;
    }

    private void Follow(string url)
    {
        // Other schemes, such as mailto, go to the URL handler and leave the current page in
        // place.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) Navigate(uri);
        else urlHandler.OpenUrl(url);
    }

    /// <summary>"#RRGGBB" as a colour; anything else keeps the fallback (an invalid colour is ours to absorb, not to fail on).</summary>
    public static Color ParseColor(string? text, Color fallback)
    {
        // The length must be exactly 7, so "#FFF" and forms with alpha give the fallback;
        // "#FF8000" becomes about (1, 0.5, 0).
        if (text is null || text.Length != 7 || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb)) return fallback;
        return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
    }

    /// <summary>Scrolls the page with the mouse wheel while the pointer is over the phone.</summary>
    private sealed class WheelScroll : Component
    {
        /// <summary>
        /// Lives on the overlay node, so it stops when Close destroys the overlay.
        /// </summary>
        protected override void Update()
        {
            float wheel = Kestrel.Platform.Input.Input.mouseScrollDelta.Y;
            if (wheel == 0) return;
            var scroll = Node.GetComponentInChildren<ScrollRect>();
            if (scroll?.content is not { } content) return;
            var view = scroll.viewRect.rect.height;
            // A page shorter than the view gives 0, which pins it to the top.
            float max = Math.Max(0, content.sizeDelta.Y - view);
            // A larger offset shows lower parts of the page: from 100, a wheel value of −1 moves
            // to 180, within 0 and max.
            content.anchoredPosition = new Vector2(0, Math.Clamp(content.anchoredPosition.Y - wheel * 80f, 0, max));
        }
    }
}
