using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Capture.Content;

/// <summary>
/// Builds the thumbnail and the full-screen preview on the capture screen's 720 × 1560 canvas:
/// the thumbnail framed in the experience's accent at the bottom left beside the capture button,
/// and the preview over everything (picture or video on a dark backdrop, back at the top left,
/// share at the bottom, the loading ring and the error line over the video).
/// </summary>
public static class CapturePreviewScreens
{
    private const float ThumbnailWidth = 116f;
    private static readonly Color Backdrop = new(0.04f, 0.04f, 0.06f, 1f);
    private static readonly Color Chip = new(0f, 0f, 0f, 0.45f);

    /// <param name="canvas">Where the thumbnail goes (the capture controls, so it shows with them).</param>
    /// <param name="previewParent">Where the preview goes, when it must cover more than the controls; the same place by default.</param>
    public static CapturePreviewManager Build(Node canvas, CapturePreviewStyle style, Node? previewParent = null)
    {
        var root = UIFactory.Stretch(canvas, $"{style.name} Capture Preview");
        var thumbnail = BuildThumbnail(root, style);
        var preview = BuildPreview(previewParent ?? root, style);
        return root.AddComponent<CapturePreviewManager>(m =>
        {
            m.thumbnailController = thumbnail;
            m.previewController = preview;
        });
    }

    private static ThumbnailController BuildThumbnail(Node parent, CapturePreviewStyle style)
    {
        const int border = 3;
        float height = ThumbnailWidth * Screen.Height / Math.Max(1, Screen.Width);
        var node = UIFactory.Rect(parent, "Thumbnail", new Vector2(0f, 0f), new Vector2(96f, 190f),
            new Vector2(ThumbnailWidth, height), new Vector2(0.5f, 0.5f));
        var group = node.AddComponent<CanvasGroup>();
        node.AddComponent<CaptureFader>(f =>
        {
            f.canvasGroup = group;
            f.fadeSeconds = style.fadeSeconds;
        });
        // The frame: the accent round the picture, the button over all of it.
        var button = UIFactory.Button(node, style.accent, sprite: SpriteFactory.RoundedRect(116, 252, 18f));
        var mask = UIFactory.Stretch(node, "Mask");
        mask.AddComponent<RectMask2D>();
        var display = UIFactory.Stretch(mask, "Thumbnail Display");
        var raw = display.AddComponent<RawImage>();
        return node.AddComponent<ThumbnailController>(t =>
        {
            t.boarderThickness = border;
            t.maskRect = RectTransform.Ensure(mask);
            t.thumbnailDisplay = raw;
            t.thumbnailButton = button;
        });
    }

    private static PreviewController BuildPreview(Node parent, CapturePreviewStyle style)
    {
        var node = UIFactory.Stretch(parent, "Preview");
        var group = node.AddComponent<CanvasGroup>();
        var fader = node.AddComponent<CaptureFader>(f =>
        {
            f.canvasGroup = group;
            f.fadeSeconds = style.fadeSeconds;
        });
        // The backdrop catches touches, so nothing under the preview reacts while it is open.
        UIFactory.Image(node, Backdrop, catchesTouches: true);

        var stage = UIFactory.Stretch(node, "Stage");
        var stageRect = RectTransform.Ensure(stage);
        stageRect.offsetMin = new Vector2(36f, 230f);
        stageRect.offsetMax = new Vector2(-36f, -170f);
        var picture = Display(stage, "Picture Display");
        var video = Display(stage, "Video Display");

        // Loading ring and error line belong to the video: they go with its display.
        var loading = UIFactory.Rect(video.Node, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        var loadingGroup = loading.AddComponent<CanvasGroup>();
        var loadingFader = loading.AddComponent<CaptureFader>(f =>
        {
            f.canvasGroup = loadingGroup;
            f.fadeSeconds = style.fadeSeconds;
        });
        UIFactory.Image(loading, Chip, SpriteFactory.Disc(256));
        var ringNode = UIFactory.Stretch(loading, "Ring", 14f);
        var ring = UIFactory.Image(ringNode, style.accent, SpriteFactory.Ring(256, 0.14f));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        loading.AddComponent<LoadingSpinner>(s => s.ring = ring);

        var error = UIFactory.Rect(video.Node, "Video Error", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 96f), new Vector2(0.5f, 0.5f));
        UIFactory.Image(error, Chip, SpriteFactory.RoundedRect(560, 96, style.cornerRadius));
        UIFactory.Label(error, "Text", style.videoErrorText, 30, Color.White);

        var back = UIFactory.Rect(node, "Preview Back Button", new Vector2(0f, 1f), new Vector2(40f, -70f), new Vector2(104f, 104f));
        var backButton = UIFactory.Button(back, Chip, sprite: SpriteFactory.Disc(256));
        UIFactory.Image(UIFactory.Stretch(back, "Icon", 16f), Color.White, CaptureIcons.Back());

        var share = UIFactory.Rect(node, "Share Button", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(300f, 100f), new Vector2(0.5f, 0.5f));
        var shareButton = UIFactory.Button(share, style.accent, sprite: SpriteFactory.RoundedRect(300, 100, 50f));
        var icon = UIFactory.Rect(share, "Icon", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        UIFactory.Image(icon, style.onAccent, CaptureIcons.Share());
        var label = UIFactory.Rect(share, "Label", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(180f, 80f), new Vector2(0.5f, 0.5f));
        UIFactory.Text(label, style.shareLabel, 40, style.onAccent, TextAnchor.MiddleCenter, FontStyle.Bold);

        return node.AddComponent<PreviewController>(p =>
        {
            p.previewFader = fader;
            p.videoLoadingIcon = loadingFader;
            p.pictureDisplay = picture;
            p.videoDisplay = video;
            p.backButton = backButton;
            p.shareButton = shareButton;
            p.videoErrorMessage = error;
            p.shareSubject = style.shareSubject;
            p.shareText = style.shareText;
        });
    }

    /// <summary>A display that keeps the screen's proportions inside the stage.</summary>
    private static RawImage Display(Node stage, string name)
    {
        var node = UIFactory.Stretch(stage, name);
        node.AddComponent<AspectRatioFitter>(f =>
        {
            f.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
            f.aspectRatio = (float)Screen.Width / Math.Max(1, Screen.Height);
        });
        return node.AddComponent<RawImage>();
    }
}
