/*
 * Builds the thumbnail and preview with CapturePreviewScreens and drives them by captures, button
 * presses and raised player events. Data reaches the screens either through a real CapturePhoto on
 * _media or through a direct call to UpdatePreview, which lets a test supply a video without
 * recording one. The results are read from CanvasGroup alphas, active nodes, the scripted player's
 * list of calls and the share sheet's list of requests.
 */
using Kestrel.Capture;
using Kestrel.Capture.Content;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Hosting.Headless;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Capture.Tests.Preview;

/// <summary>The thumbnail and preview as built for the capture screen, driven by captures and taps.</summary>
public sealed class CapturePreviewTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CaptureMedia _media;
    private readonly CapturePreviewManager _manager;
    /// <summary>
    /// Collects the argument of each onPreviewHidden event: false when the preview opens, true when
    /// it closes.
    /// </summary>
    private readonly List<bool> _hidden = new();

    public CapturePreviewTests()
    {
        _host.LoadMainScene("Capture", _ => { });
        new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _media = new Node("Capture").AddComponent<CaptureMedia>();
        var canvas = UIFactory.Canvas("Canvas");
        // Build receives only the canvas and the style, yet photos taken with _media reach the
        // thumbnail, so the link between them is made inside the preview code.
        _manager = CapturePreviewScreens.Build(canvas, new CapturePreviewStyle { name = "Test", shareSubject = "Subject", shareText = "Text" });
        _manager.previewController!.onPreviewHidden.AddListener(_hidden.Add);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private ThumbnailController Thumbnail => _manager.thumbnailController!;
    private PreviewController Preview => _manager.previewController!;
    /// <summary>
    /// The cast relies on the headless host supplying scripted players, which log their calls and
    /// let a test raise events by hand.
    /// </summary>
    private ScriptedVideoPlayer Player => (ScriptedVideoPlayer)Preview.previewPlayer!;
    /// <summary>
    /// Showing and hiding is done by fading the CanvasGroup, so alpha is what tells whether a part
    /// is visible, not the node's active flag.
    /// </summary>
    private static float Alpha(Component c) => c.Node.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// Passing an object as the third argument makes the capture count as a video. No file has to
    /// exist at the path, since the scripted player only logs it.
    /// </summary>
    private CaptureData Video(string file = "/tmp/v.mp4") => new(file, new Texture2D(4, 8), new object());

    [Fact]
    public void The_thumbnail_is_hidden_until_the_first_capture_and_then_shows_it()
    {
        Assert.Equal(0f, Alpha(Thumbnail));
        Assert.Equal(0f, Alpha(Preview));
        Assert.False(Thumbnail.Node.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // Border: the mask inset by the thickness, the display widened by it; the display keeps the screen's shape.
        Assert.Equal((new System.Numerics.Vector2(3, 3), new System.Numerics.Vector2(-3, -3)), (Thumbnail.maskRect!.offsetMin, Thumbnail.maskRect.offsetMax));
        Assert.Equal(AspectRatioFitter.AspectMode.WidthControlsHeight, Thumbnail.thumbnailAspectRatioFitter!.aspectMode);
        // The cast keeps this from being an integer division, which would give 0 for a portrait
        // screen; 720 x 1560 should give about 0.46.
        Assert.Equal((float)Screen.Width / Screen.Height, Thumbnail.thumbnailAspectRatioFitter.aspectRatio);

        _media.CapturePhoto();
        Assert.Equal(1f, Alpha(Thumbnail));
        Assert.Same(_media.backCameraViewTextureSource!.GetTexture(), Thumbnail.thumbnailDisplay!.texture);
        Assert.Equal(0f, Alpha(Preview)); // the preview does not open by itself
    }

    [Fact]
    public void Tapping_the_thumbnail_of_a_photo_shows_the_picture_display_and_back_closes()
    {
        _media.CapturePhoto();
        Thumbnail.thumbnailButton!.Press();

        Assert.Equal(1f, Alpha(Preview));
        Assert.True(Preview.pictureDisplay!.Node.ActiveSelf);
        Assert.False(Preview.videoDisplay!.Node.ActiveSelf);
        Assert.Same(_media.backCameraViewTextureSource!.GetTexture(), Preview.pictureDisplay.texture);
        // Opening has reported false once; the closing true arrives only after the back button is
        // pressed.
        Assert.Equal([false], _hidden);
        Assert.Empty(Player.Calls);

        Preview.shareButton!.Press();
        // The shared file is the temporary photo, not the gallery copy, and subject and text come
        // from the style given to Build.
        Assert.Equal(new ShareRequest(_media.tempImageFilePath, "Subject", "Text"), Assert.Single(_host.ShareSheet.Requests));

        Preview.backButton!.Press();
        Assert.Equal(0f, Alpha(Preview));
        Assert.Equal([false, true], _hidden);
    }

    [Fact]
    public void A_video_plays_when_opened_and_starts_again_from_the_beginning_after_back()
    {
        // A new video is opened at once but not played; playing waits until the preview is shown.
        _manager.UpdatePreview(Video());
        Assert.Equal(["open /tmp/v.mp4"], Player.Calls);
        Assert.False(Preview.pictureDisplay!.Node.ActiveSelf);
        Assert.True(Preview.videoDisplay!.Node.ActiveSelf);

        Thumbnail.thumbnailButton!.Press();
        Preview.backButton!.Press();
        Thumbnail.thumbnailButton.Press();
        // Back pauses and rewinds, so the second opening plays from the start. The file is opened
        // only once for both viewings.
        Assert.Equal(["open /tmp/v.mp4", "play", "pause", "seek 0", "play"], Player.Calls);

        // The player's picture replaces the thumbnail in the video display once it has one.
        Player.Texture = new Texture2D(2, 2);
        // The display picks up the player's texture during a frame, so the change shows only after
        // a step.
        _host.Step();
        Assert.Same(Player.Texture, Preview.videoDisplay.texture);
    }

    /// <summary>
    /// The list of calls holds just the open, with no play after it, because the preview was
    /// already showing when the video arrived. Sharing must follow the replacement as well.
    /// </summary>
    [Fact]
    public void A_capture_while_the_preview_is_open_replaces_it_and_a_new_video_is_not_started()
    {
        _media.CapturePhoto();
        Thumbnail.thumbnailButton!.Press();
        _manager.UpdatePreview(Video("/tmp/second.mp4"));
        Assert.Equal(1f, Alpha(Preview));
        Assert.True(Preview.videoDisplay!.Node.ActiveSelf);
        Assert.Equal("/tmp/second.mp4", Preview.filePath);
        Assert.Equal(["open /tmp/second.mp4"], Player.Calls);
        Preview.shareButton!.Press();
        Assert.Equal("/tmp/second.mp4", Assert.Single(_host.ShareSheet.Requests).FilePath);
    }

    /// <summary>
    /// For events that switch the indicator, the starting state is the opposite of the expected
    /// one, so that a missing reaction fails. Prepared, Started and LoopPointReached start and end
    /// with the same alpha, which shows that they leave it alone.
    /// </summary>
    [Theory]
    [InlineData(VideoPlayerEventType.FirstFrameReady, 1f, 0f)]
    [InlineData(VideoPlayerEventType.FinishedBuffering, 1f, 0f)]
    [InlineData(VideoPlayerEventType.Closing, 0f, 1f)]
    [InlineData(VideoPlayerEventType.StartedBuffering, 0f, 1f)]
    [InlineData(VideoPlayerEventType.Prepared, 0f, 0f)]
    [InlineData(VideoPlayerEventType.Started, 1f, 1f)]
    [InlineData(VideoPlayerEventType.LoopPointReached, 1f, 1f)]
    public void The_loading_indicator_follows_the_player_events(VideoPlayerEventType type, float before, float after)
    {
        var loading = Preview.videoLoadingIcon!;
        loading.SetState(before > 0);
        Player.Raise(type);
        Assert.Equal(after, Alpha(loading));
    }

    [Fact]
    public void A_player_error_takes_the_indicator_away_and_says_the_video_cannot_be_played()
    {
        _manager.UpdatePreview(Video());
        // Switched on first, so that the alpha of 0 checked below can only come from the error
        // handling.
        Preview.videoLoadingIcon!.SetState(true);
        Assert.False(Preview.videoErrorMessage!.ActiveSelf);
        // The number is passed through to the log line as the code and has no other effect checked
        // here.
        Player.Raise(VideoPlayerEventType.Error, 3);
        Assert.Equal(0f, Alpha(Preview.videoLoadingIcon));
        Assert.True(Preview.videoErrorMessage.ActiveSelf);
        Assert.Contains("VideoPlayerController::ERROR: the video cannot be played (code 3)", _host.LogSink.Errors);
        // The next capture takes the message away.
        _manager.UpdatePreview(Video("/tmp/other.mp4"));
        Assert.False(Preview.videoErrorMessage.ActiveSelf);
    }

    /// <summary>
    /// The player's lifetime is tied to the node the factory creates: destroying that node disposes
    /// the player, which is checked after a step.
    /// </summary>
    [Fact]
    public void The_video_player_factory_makes_a_looping_player_that_waits_on_its_own_node()
    {
        var parent = new Node("Parent");
        var player = (ScriptedVideoPlayer)new VideoPlayerFactory().SpawnVideoPlayer(parent);
        Assert.True(player.Loop);
        Assert.False(player.IsPlaying);
        var node = Assert.Single(parent.Children);
        Assert.Equal("Video Player", node.Name);
        EngineObject.Destroy(node);
        _host.Step();
        Assert.True(player.Disposed);
    }
}
