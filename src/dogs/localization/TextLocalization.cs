using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Localization;

/// <summary>Registers a text element for translation under its <see cref="data"/>'s id.</summary>
public sealed class TextLocalization : Component
{
    public Text? ThisText;
    public LocalizationStringData data = new();
    public OnLanguageChanged? onLanguageChanged = new();

    public Text? thisText => ThisText ??= GetComponent<Text>();

    protected override void Awake()
    {
        ThisText = GetComponent<Text>();
        onLanguageChanged ??= new OnLanguageChanged();
        if (ThisText is not null) onLanguageChanged.AddListener(UpdateText);
    }

    protected override void OnDisable()
    {
        // Not added again on re-enable: a text disabled once is left to the content-data listeners.
        if (ThisText is not null) onLanguageChanged?.RemoveListener(UpdateText);
    }

    public void UpdateString(string newString) => onLanguageChanged?.Invoke(newString);

    public void UpdateText(string newText)
    {
        if (thisText is { } t) t.text = newText;
    }

    /// <summary>Fills the entry's empty text from the element's current text and returns the entry.</summary>
    public LocalizationStringData ExtractStringData()
    {
        if (string.IsNullOrEmpty(data.text) && thisText is { } t) data.text = t.text;
        return data;
    }
}
