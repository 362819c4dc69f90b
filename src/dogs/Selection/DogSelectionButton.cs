using System.Numerics;
using Kestrel.Dogs.Sound;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Selection;

/// <summary>One button of the dog grid: the dog's picture with its name.</summary>
public sealed class DogSelectionButton : Component
{
    public Button? thisButton;
    public Image? icon;
    public Text? displayName;
    public float iconAdjuster = 4f;
    public ButtonAudio? buttonAudio;

    /// <summary>A regular button: picture and name, the name text given its height.</summary>
    public void InitializeButton(Sprite? picture, string name, int textHeight)
    {
        SetContent(picture, name);
        if (displayName?.rectTransform is { } text)
            text.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, textHeight);
    }

    /// <summary>A button of the last row: sized and placed by the rectangle, picture at the side and the name beside it.</summary>
    public void InitializeButton(Sprite? picture, string name, Rect rectangle)
    {
        SetContent(picture, name);
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.sizeDelta = new Vector2(rectangle.width, rectangle.height);
            rect.anchoredPosition = new Vector2(rectangle.x, rect.anchoredPosition.Y);
        }
        var iconRect = icon?.rectTransform;
        if (iconRect is not null)
            iconRect.anchoredPosition = new Vector2(rectangle.width / iconAdjuster, iconRect.anchoredPosition.Y);
        if (displayName?.rectTransform is { } text && iconRect is not null)
        {
            // Stretched across the button, centred on its middle line.
            text.anchorMin = new Vector2(0f, 0.5f);
            text.anchorMax = new Vector2(1f, 0.5f);
            text.offsetMin = new Vector2(iconRect.rect.width * 0.5f + iconRect.anchoredPosition.X, -rectangle.height * 0.5f);
            text.offsetMax = new Vector2(-50f, rectangle.height * 0.5f);
        }
    }

    public void AddClickEvent(Action callback) => thisButton?.onClick.AddListener(callback);

    public void RemoveClickEvent(Action callback) => thisButton?.onClick.RemoveListener(callback);

    private void SetContent(Sprite? picture, string name)
    {
        if (icon is not null) icon.sprite = picture;
        if (displayName is not null) displayName.text = name;
    }
}
