using Kestrel.Platform;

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
    }

    private void Add(CustomizationType type, CustomizationTypeTab? tab)
    {
        if (tab is not null) customizationTypeTabs.Add(new(type, tab));
    }

    protected override void Start()
    {
        foreach (var (_, tab) in customizationTypeTabs)
        {
            tab.OnTabEnabled!.AddListener(ChangeTabSelection);
            tab.OnTabEnabled.AddListener(_ => CustomizationTabActivated!.Invoke());
        }
        Init();
    }

    public void Init() => ChangeTabSelection(CustomizationType.HeadAccessory);

    public void ChangeTabSelection(CustomizationType selectedTabCustomizationType)
    {
        foreach (var (_, tab) in customizationTypeTabs) tab.SetTabActive(false);
        Find(selectedTabCustomizationType)?.SetTabActive(true);
    }

    public void SetTabVisibility(CustomizationType customizationType, bool isVisible)
    {
        Find(customizationType)?.Node.SetActive(isVisible);
        if (isVisible) return;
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
