using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Capture;

/// <summary>
/// The small picture of the last capture on the capture screen: hidden until the first capture,
/// then faded in with each new one; a tap on it opens the preview.
/// </summary>
public sealed class ThumbnailController : Component
{
    public int boarderThickness = 3;
    public RectTransform? maskRect;
    public RawImage? thumbnailDisplay;
    public Button? thumbnailButton;
    public AspectRatioFitter? thumbnailAspectRatioFitter;
    public CaptureFader? thumbnailFader;

    protected override void Start()
    {
        float t = boarderThickness;
        if (maskRect is not null)
        {
            maskRect.offsetMin = new Vector2(t, t);
            maskRect.offsetMax = new Vector2(-t, -t);
        }
        thumbnailFader = GetComponent<CaptureFader>() ?? thumbnailFader;
        thumbnailFader?.SetState(false);

        thumbnailDisplay ??= GetComponentInChildren<RawImage>();
        if (thumbnailDisplay is null) return;
        thumbnailAspectRatioFitter = thumbnailDisplay.Node.GetComponent<AspectRatioFitter>() ?? thumbnailDisplay.Node.AddComponent<AspectRatioFitter>();
        thumbnailAspectRatioFitter.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
        thumbnailAspectRatioFitter.aspectRatio = (float)Screen.Width / Screen.Height;
        var display = RectTransform.Ensure(thumbnailDisplay.Node);
        display.offsetMin = new Vector2(-t, 0f);
        display.offsetMax = new Vector2(t, 0f);
    }

    /// <summary>Adds <paramref name="action"/> to the thumbnail button's clicks.</summary>
    public void AssignButtonListener(Action action)
    {
        thumbnailButton ??= GetComponentInChildren<Button>();
        thumbnailButton?.onClick.AddListener(action);
    }

    public void DisplayNewThumbnail(Texture texture)
    {
        thumbnailFader?.TriggerFade(true);
        if (thumbnailDisplay is not null) thumbnailDisplay.texture = texture;
    }
}
