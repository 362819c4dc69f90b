/*
 * Start subscribes to the scene's capture notification and OnDestroy unsubscribes; in between,
 * each capture goes to the preview first, then its image to the thumbnail.
 */
using Kestrel.Platform;

namespace Kestrel.Capture;

/// <summary>Connects the capture component to the thumbnail and the preview: every capture updates both; the thumbnail opens the preview.</summary>
public sealed class CapturePreviewManager : Component
{
    public PreviewController? previewController;
    public ThumbnailController? thumbnailController;
    public CaptureMedia? captureMedia;

    protected override void Start()
    {
        previewController ??= GetComponentInChildren<PreviewController>();
        thumbnailController ??= GetComponentInChildren<ThumbnailController>();
        if (previewController is { } preview) thumbnailController?.AssignButtonListener(preview.DisplayPreview);
        // A capture component found in the scene wins over an assigned one, which is only the
        // fallback; the field keeps the choice so OnDestroy removes the listener from the same
        // object.
        captureMedia = Engine.Current.Scenes.FindFirst<CaptureMedia>() ?? captureMedia;
        captureMedia?.mediaCaptured?.AddListener(UpdatePreview);
    }

    protected override void OnDestroy() => captureMedia?.mediaCaptured?.RemoveListener(UpdatePreview);

    public void UpdatePreview(CaptureData data)
    {
        previewController?.ChangePreviewAsset(data);
        thumbnailController?.DisplayNewThumbnail(data.image);
    }
}
