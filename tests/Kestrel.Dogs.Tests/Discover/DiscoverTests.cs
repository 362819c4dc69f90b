/*
 * Exercises a discovery panel on a headless host: choosing a dog, toggling the panel, and
 * confirming with and without an in-app browser. Scene builds the nodes and fills the panel,
 * canvas group and dog selector fields, so each test calls it before touching them. The tests then
 * raise events or call the panel's methods, step simulated time so fades can finish, and read the
 * alpha, the recorded focus values and the pages the host's browser opened.
 */
using Kestrel.Dogs.Discover;
using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;
using Kestrel.Shell.Links;

namespace Kestrel.Dogs.Tests.Discover;

public sealed class DiscoverTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private DiscoverUI _ui = null!;
    private DogDisplayManager _dogs = null!;
    private CanvasGroup _group = null!;
    private readonly List<bool> _focus = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flag decides whether a browser manager exists at all, which is the one difference
    /// between the scenes of the two confirm tests.
    /// </summary>
    private void Scene(bool withBrowser)
    {
        _host.LoadMainScene("Main", _ =>
        {
            if (withBrowser) new Node("Browser").AddComponent<ContentAppBrowserManager>(m => m.contentBrowserOptions = new BrowserOptions { pageTitle = "Barkley" });
            var canvas = UIFactory.Canvas("UI");
            var panel = UIFactory.Stretch(canvas, "Discover Panel");
            _group = panel.AddComponent<CanvasGroup>(g => g.alpha = 0f);
            // The fade takes 0.2 s and the tests step 0.5 s, so a finished fade can be compared
            // with exactly 0 or 1.
            panel.AddComponent<UIFader>(f => f.defaultFade = 0.2f);
            var title = UIFactory.Text(UIFactory.Stretch(panel, "Title"), "", 40, Color.Black);
            var image = UIFactory.Image(UIFactory.Stretch(panel, "Picture"), Color.White);
            var confirm = UIFactory.Button(UIFactory.Stretch(panel, "Confirm"), Color.White, "Discover");
            _ui = panel.AddComponent<DiscoverUI>(d => { d.baseUrl = "http://shop.test/barkley"; d.title = title; d.display = image; d.confirmButton = confirm; });
            // Keeps the focus values in the order they are sent: false when confirming hides the
            // panel, true when the browser closes.
            _ui.onWindowHidden!.AddListener(f => _focus.Add(f));
            var selection = new Node("Selection");
            _dogs = selection.AddComponent<DogDisplayManager>();
            selection.AddComponent<DogUIManager>(m => m.discoverUI = _ui);
        });
        _host.StepFrames(3);
    }

    /// <summary>
    /// Builds a new sprite on each call, so a reference comparison shows which dog's picture the
    /// panel holds.
    /// </summary>
    private static DogData Dog(string name) =>
        new() { dogUIData = new DogUIData { dogName = name, dogDiscover = new Sprite(new Texture2D(2, 2), new PixelRect(0, 0, 2, 2), default) } };

    [Fact]
    public void Selecting_a_dog_updates_the_panel_at_once_and_a_reset_keeps_the_last_dog()
    {
        Scene(withBrowser: true);
        var rex = Dog("Rex");
        _dogs.onDogSelected!.Invoke(rex);
        Assert.Equal("Rex", _ui.title!.text);
        Assert.Same(rex.dogUIData.dogDiscover, _ui.display!.sprite);
        // Choosing a dog fills the panel in but must not open it.
        Assert.False(_ui.displayed);

        _ui.DisplayDiscoveryWindow(true);
        _dogs.onDogSelected.Invoke(Dog("Luna"));
        Assert.Equal("Luna", _ui.title.text);
        _dogs.onDogSelected.Invoke(null);
        Assert.Equal("Luna", _ui.title.text);
    }

    [Fact]
    public void Toggling_twice_returns_the_panel_to_where_it_was()
    {
        Scene(withBrowser: true);
        _ui.ToggleDiscoveryWindow();
        _host.StepSeconds(0.5);
        Assert.True(_ui.displayed);
        Assert.Equal(1f, _group.alpha);
        _ui.ToggleDiscoveryWindow();
        _host.StepSeconds(0.5);
        Assert.False(_ui.displayed);
        Assert.Equal(0f, _group.alpha);
    }

    [Fact]
    public void Confirm_hides_the_panel_loses_focus_and_opens_the_product_page_until_the_browser_closes()
    {
        Scene(withBrowser: true);
        var browser = _host.Scenes.FindFirst<ContentAppBrowserManager>()!;
        // Connects the browser's closing event to the panel; this is the path by which true
        // reaches the focus list after Close.
        browser.onBrowserClosed.AddPersistentListener(_ui, u => u.OnInAppBroswerClosed());
        _ui.DisplayDiscoveryWindow(true);
        _host.StepSeconds(0.5);
        _ui.confirmButton!.Press();
        _host.StepSeconds(0.5);
        Assert.False(_ui.displayed);
        Assert.Equal(0f, _group.alpha);
        // Only false may be here while the page is open, since focus comes back when the browser
        // closes.
        Assert.Equal([false], _focus);
        var page = Assert.Single(_host.Browser.Opened);
        Assert.Equal("http://shop.test/barkley", page.Url);
        Assert.Equal("Barkley", page.Options.pageTitle);
        _host.Browser.Close();
        Assert.Equal([false, true], _focus);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void Confirm_without_a_browser_still_hides_and_reports_the_focus_with_one_error()
    {
        Scene(withBrowser: false);
        _ui.DisplayDiscoveryWindow(true);
        _host.StepSeconds(0.5);
        // Calls the handler directly instead of pressing the button. With no browser to close,
        // false stays the only focus value.
        _ui.WatchBarkleyClicked();
        _host.StepSeconds(0.5);
        Assert.False(_ui.displayed);
        Assert.Equal(0f, _group.alpha);
        Assert.Equal([false], _focus);
        Assert.Equal(["DiscoverUI::WatchBarkleyClicked:ERROR: No internal broswer."], _host.LogSink.Errors);
        Assert.Empty(_host.Browser.Opened);
    }
}
