using Kestrel.Dogs.Screens;
using Kestrel.Dogs.Selection;
using Kestrel.Platform;
using Kestrel.Platform.UI;
using Kestrel.Shell.Links;

namespace Kestrel.Dogs.Discover;

/// <summary>
/// The discover panel: the chosen dog's name and discover picture, and a button that opens the
/// product page in the in-app browser. While the browser covers the AR view the panel reports
/// that the view lost the user's attention, and reports it back when the browser closes.
/// </summary>
public class DiscoverUI : Component
{
    public UIFader? fader;
    public ContentAppBrowserManager? inAppBrowser;
    /// <summary>The product page; its host is a setting, its path "/barkley".</summary>
    public string baseUrl = "";
    public string url = "";
    public bool displayed;
    public Text? title;
    public Image? display;
    public Button? confirmButton;
    public Button? closeButton;
    public ARFocused? onWindowHidden = new();

    protected override void Start()
    {
        fader = GetComponent<UIFader>();
        confirmButton?.onClick.AddListener(WatchBarkleyClicked);
        closeButton?.onClick.AddListener(() => DisplayDiscoveryWindow(false));
        inAppBrowser = Engine.Current.Scenes.FindFirst<ContentAppBrowserManager>();
    }

    public void UpdateDisplay(DogUIData dogUIData)
    {
        if (title is not null) title.text = dogUIData.dogName;
        if (display is not null) display.sprite = dogUIData.dogDiscover;
    }

    public void DisplayDiscoveryWindow(bool enable)
    {
        displayed = enable;
        fader?.TriggerFade(enable);
    }

    public void ToggleDiscoveryWindow() => DisplayDiscoveryWindow(!displayed);

    public void WatchBarkleyClicked()
    {
        DisplayDiscoveryWindow(false);
        onWindowHidden?.Invoke(false);
        if (inAppBrowser is { IsAlive: true }) inAppBrowser.DisplayURL(baseUrl);
        else Log.Error("DiscoverUI::WatchBarkleyClicked:ERROR: No internal broswer.");
    }

    public void OnInAppBroswerClosed() => onWindowHidden?.Invoke(true);
}
