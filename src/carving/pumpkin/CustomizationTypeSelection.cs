/*
 * Keeps the customization tabs in a fixed bar order and makes one tab's panel the open one. Awake
 * collects the assigned tabs and records their positions; Start then subscribes to each tab's
 * press and selects the head tab. A press runs ChangeTabSelection and afterwards raises
 * CustomizationTabActivated, which the tray uses to slide up. Hiding or showing a tab re-centres
 * the rest using the positions recorded in Awake.
 */
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Pumpkin;

/// <summary>The tray's tab bar: one tab selected at a time, the head tab first.</summary>
public sealed class CustomizationTypeSelection : Component
{
    public CustomizationTypeTab? bodyCustomizationTypeTab;
    public CustomizationTypeTab? headCustomizationTypeTab;
    public CustomizationTypeTab? exteriorCustomizationTypeTab;
    public CustomizationTypeTab? interiorCustomizationTypeTab;
    public CustomizationTypeTab? trailCustomizationTypeTab;
    public CallbackList? CustomizationTabActivated;

    /// <summary>Tabs in bar order; walked in insertion order.</summary>
    [RuntimeState] public List<KeyValuePair<CustomizationType, CustomizationTypeTab>> customizationTypeTabs = new();

    protected override void Awake()
    {
        CustomizationTabActivated ??= new CallbackList();
        customizationTypeTabs = new List<KeyValuePair<CustomizationType, CustomizationTypeTab>>();
        Add(CustomizationType.BodyAccessory, bodyCustomizationTypeTab);
        Add(CustomizationType.HeadAccessory, headCustomizationTypeTab);
        Add(CustomizationType.Exterior, exteriorCustomizationTypeTab);
        Add(CustomizationType.Interior, interiorCustomizationTypeTab);
        Add(CustomizationType.TrailAccessory, trailCustomizationTypeTab);
        // Recorded once, before any re-centring moves a tab, so later layouts start from the built
        // positions and do not drift.
        _slots = customizationTypeTabs.Select(t => t.Value.GetComponent<RectTransform>()?.anchoredPosition.X ?? 0f).ToArray();
    }

    /// <summary>The tabs' places along the bar as built, in bar order.</summary>
    [RuntimeState] private float[] _slots = [];

    /// <summary>Spreads the shown tabs over the bar's middle at the built spacing, so hiding one leaves no gap.</summary>
    private void CentreShownTabs()
    {
        // Spacing divides by the number of gaps, so at least two tabs are needed.
        if (_slots.Length < 2) return;
        // With slots 0, 100, 200, 300 and 400 the spacing is 100 and the centre 200; four shown
        // tabs then land on 50, 150, 250 and 350.
        float spacing = (_slots[^1] - _slots[0]) / (_slots.Length - 1), centre = _slots.Average();
        var shown = customizationTypeTabs.Where(t => t.Value.Node.ActiveSelf).Select(t => t.Value).ToList();
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].GetComponent<RectTransform>() is { } rect)
                rect.anchoredPosition = new System.Numerics.Vector2(centre + (i - (shown.Count - 1) / 2f) * spacing, rect.anchoredPosition.Y);
    }

    private void Add(CustomizationType type, CustomizationTypeTab? tab)
    {
        // An unassigned tab is skipped, which lets the loops here use every entry without null
        // checks.
        if (tab is not null) customizationTypeTabs.Add(new(type, tab));
    }

    protected override void Start()
    {
        foreach (var (_, tab) in customizationTypeTabs)
        {
            // The tab creates OnTabEnabled in its own Awake, so subscribing waits until Start.
            tab.OnTabEnabled!.AddListener(ChangeTabSelection);
            tab.OnTabEnabled.AddListener(_ => CustomizationTabActivated!.Invoke());
        }
        Init();
    }

    public void Init() => ChangeTabSelection(CustomizationType.HeadAccessory);

    public void ChangeTabSelection(CustomizationType selectedTabCustomizationType)
    {
        // All tabs are switched off first, so if the requested type has no tab, none stays
        // selected.
        foreach (var (_, tab) in customizationTypeTabs) tab.SetTabActive(false);
        Find(selectedTabCustomizationType)?.SetTabActive(true);
    }

    public void SetTabVisibility(CustomizationType customizationType, bool isVisible)
    {
        Find(customizationType)?.Node.SetActive(isVisible);
        CentreShownTabs();
        if (isVisible) return;
        // After hiding, the selection moves to the first entry of another type, so the hidden
        // tab's panel does not stay open; hiding TrailAccessory selects BodyAccessory when that
        // tab is assigned.
        foreach (var (type, _) in customizationTypeTabs)
        {
            if (type == customizationType) continue;
            ChangeTabSelection(type);
            return;
        }
    }

    public CustomizationTypeTab? Find(CustomizationType type)
    {
        foreach (var (t, tab) in customizationTypeTabs)
            if (t == type) return tab;
        return null;
    }
}
