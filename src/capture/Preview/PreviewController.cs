using Kestrel.Platform;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Capture;

/// <summary>
/// The full-screen preview of the last capture: a photo in the picture display, a video in the
/// video display with its loading indicator; back closes it, share hands the file to the share
/// sheet with the experience's subject and text. It always holds the latest capture.
/// </summary>
public sealed class PreviewController : Component
{
    public CaptureFader? previewFader;
    public IVideoPlayer? previewPlayer;
    public CaptureFader? videoLoadingIcon;
    public RawImage? pictureDisplay;
    public RawImage? videoDisplay;
    public Button? backButton;
    public Button? shareButton;
    /// <summary>Shown in place of the video when the player reports an error.</summary>
    public Node? videoErrorMessage;
    /// <summary>The focus notification: true when the preview closes, false when it opens.</summary>
    public CallbackList<bool> onPreviewHidden = new();
    public string shareSubject = "";
    public string shareText = "";

    [RuntimeState] public string filePath = "";
    [RuntimeState] public VideoPlayerController? videoController;
    [RuntimeState] public bool videoPreview;
    [RuntimeState] public bool isShown;

    protected override void Start()
    {
        previewFader = GetComponent<CaptureFader>() ?? previewFader;
        previewFader?.SetState(false);
        pictureDisplay ??= FindDisplay("Picture Display");
        videoDisplay ??= FindDisplay("Video Display");
        backButton?.onClick.AddListener(ClosePreview);
        shareButton?.onClick.AddListener(ShareFile);
        if (previewPlayer is null)
        {
            var holder = Node.AddComponent<VideoPlayerHolder>();
            holder.player = previewPlayer = Services.VideoPlayers.Create();
        }
        videoController = new VideoPlayerController(previewPlayer, videoLoadingIcon);
        videoController.PlaybackFailed += _ => videoErrorMessage?.SetActive(true);
        videoErrorMessage?.SetActive(false);
    }

    protected override void OnDestroy() => videoController?.Detach();

    protected override void LateUpdate()
    {
        // The player's picture changes every frame it plays.
        if (videoPreview && videoDisplay is not null && previewPlayer?.Texture is { } picture)
            videoDisplay.texture = picture;
    }

    public void ChangePreviewAsset(CaptureData data)
    {
        filePath = data.filepath;
        UpdatePreviewAsset(data.image);
        videoPreview = data.IsVideo;
        SetDisplayType(videoPreview);
        videoErrorMessage?.SetActive(false);
        if (videoPreview) videoController?.UpdateVideoPath(data.filepath);
    }

    public void DisplayPreview()
    {
        previewFader?.TriggerFade(true);
        isShown = true;
        onPreviewHidden.Invoke(false);
        if (videoPreview) videoController?.ActivateVideo();
    }

    public void ClosePreview()
    {
        previewFader?.TriggerFade(false);
        isShown = false;
        onPreviewHidden.Invoke(true);
        if (videoPreview) videoController?.ResetVideo();
    }

    public void ShareFile()
    {
        if (filePath.Length == 0) return;
        Services.ShareSheet.Share(new ShareRequest(filePath, shareSubject, shareText));
    }

    /// <summary>The picture display's node is active exactly when no video is shown, the video display's exactly when one is.</summary>
    public void SetDisplayType(bool displayingVideo)
    {
        pictureDisplay?.Node.SetActive(!displayingVideo);
        videoDisplay?.Node.SetActive(displayingVideo);
    }

    public void UpdatePreviewAsset(Texture previewImage)
    {
        if (pictureDisplay is not null) pictureDisplay.texture = previewImage;
        // The video display shows the thumbnail until the player's first frame.
        if (videoDisplay is not null) videoDisplay.texture = previewImage;
    }

    public void UpdatePreviewAsset(string path) => videoController?.UpdateVideoPath(path);

    public void UpdateShareText(string newText) => shareText = newText;

    public void UpdateShareSubject(string newSubject) => shareSubject = newSubject;

    private RawImage? FindDisplay(string name) =>
        Node.FindDeep(name)?.GetComponent<RawImage>();
}
