using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Pumpkin;

/// <summary>One tab of the customization tray: its button and its panel of styles.</summary>
public sealed class CustomizationTypeTab : Component
{
    public CustomizationType customizationType;
    public StyleSelectionPanel? tabContent;
    public Button? tabButton;
    public Image? image;
    public CallbackList<CustomizationType>? OnTabEnabled;

    protected override void Awake() => OnTabEnabled ??= new CallbackList<CustomizationType>();

    protected override void Start() => tabButton?.onClick.AddListener(() => OnTabEnabled!.Invoke(customizationType));

    /// <summary>The active tab cannot be pressed again; its panel is the one shown.</summary>
    public void SetTabActive(bool isActive)
    {
        if (tabButton is not null) tabButton.interactable = !isActive;
        if (image is not null) image.raycastTarget = !isActive;
        tabContent?.SetVisibility(isActive);
    }
}
