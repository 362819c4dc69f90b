/*
 * Assembles the node tree of the capture screen in code and joins its buttons to the logic behind
 * them. Build lays out the controls with two private helpers, one for the capture button and one
 * for the round icon buttons, then puts CapturePhaseUI and CaptureFeedback on the root. A touch
 * travels from a button's event to a CapturePhaseUI method, which invokes the request list that
 * the rest of the experience listens to. Each call makes a separate screen; nothing is kept
 * between calls.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Capture.Content;

/// <summary>
/// Builds the capture screen on a 720 × 1560 canvas: the capture button at the bottom (tap for a
/// photo, hold for a video, with its countdown ring), back at the top left, the camera switch at
/// the top right. The controls start hidden; the experience's flow shows them.
/// </summary>
public static class CaptureScreens
{
    /// <summary>
    /// In canvas units: a 150 face centred in a 200 button leaves 25 all round, where the ring
    /// shows.
    /// </summary>
    private const float ButtonSize = 200f;
    private const float FaceSize = 150f;
    private static readonly Color Chip = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// Returns the component whose lists carry the screen's requests; the caller subscribes to
    /// those rather than to the buttons.
    /// </summary>
    public static CapturePhaseUI Build(Node canvas, CaptureScreenConfig config)
    {
        var root = UIFactory.Stretch(canvas, $"{config.name} Capture Screen");
        var controls = UIFactory.Stretch(root, "Capture UI");

        var captureButton = BuildCaptureButton(controls, config);
        // The hint follows the button's configured height. At the default 190 the button's top
        // edge is at 190 + 100 = 290 and the hint is placed at 330.
        var hint = UIFactory.Panel(controls, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, config.captureButtonHeight + 140f), new Vector2(520f, 56f), Chip, 28f);
        UIFactory.Label(hint, "Text", config.hint, 28, new Color(1f, 1f, 1f, 0.95f));

        var back = IconButton(controls, "Back Button", new Vector2(0f, 1f), new Vector2(40f, -70f), CaptureIcons.Back());
        var toggle = IconButton(controls, "Camera Switch Button", new Vector2(1f, 1f), new Vector2(-40f, -70f), CaptureIcons.CameraSwitch());

        // While recording: a red dot and the running time, at the top between back and switch.
        var recording = UIFactory.Panel(controls, "Recording Indicator", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(200f, 72f), Chip, 36f);
        var dotNode = UIFactory.Rect(recording, "Dot", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
        var dot = UIFactory.Image(dotNode, new Color(0.93f, 0.16f, 0.14f), SpriteFactory.Disc(64));
        // Anchored and pivoted on its right edge, so it spans 66 to 176 of the 200-wide panel and
        // clears the dot, which ends at 48 + 15 = 63.
        var timerNode = UIFactory.Rect(recording, "Timer", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(110f, 60f), new Vector2(1f, 0.5f));
        var timer = UIFactory.Text(timerNode, "0:00", 34, Color.White, TextAnchor.MiddleRight, FontStyle.Bold);
        recording.SetActive(false);
        // The shutter flash, over everything on the screen and letting touches through.
        var flash = UIFactory.Image(UIFactory.Stretch(controls, "Shutter Flash"), new Color(1f, 1f, 1f, 0f));

        // Sits on the root, not on the controls, because its SetVisibility switches the controls
        // node on and off.
        var ui = root.AddComponent<CapturePhaseUI>(u =>
        {
            u.captureUI = controls;
            // Left null, SetActiveCameraViewSwitchButton does nothing, and the button stays
            // visible with the controls and still works.
            u.cameraSwitchButton = config.exposeCameraSwitchButton ? toggle.Node : null;
        });
        root.AddComponent<CaptureFeedback>(f =>
        {
            f.capturePhaseUI = ui;
            f.flash = flash;
            f.recordingIndicator = recording;
            f.recordingDot = dot;
            f.recordingTimer = timer;
            f.hint = hint;
        });
        // Both events are needed to tell a tap from a hold. A hold sets isRecording first, so the
        // release stops the video; after a tap the flag is still false, so the same release takes
        // a photo.
        captureButton.onHoldDown.AddPersistentListener(ui, u => u.StartVideoCapture());
        captureButton.onTouchUp.AddPersistentListener(ui, u => u.StopCapture());
        back.onClick.AddPersistentListener(ui, u => u.Back());
        toggle.onClick.AddPersistentListener(ui, u => u.ToggleCameraViewMode());
        controls.SetActive(false);
        return ui;
    }

    private static VideoCaptureButton BuildCaptureButton(Node parent, CaptureScreenConfig config)
    {
        var node = UIFactory.Rect(parent, "Capture Button", new Vector2(0.5f, 0f), new Vector2(0f, config.captureButtonHeight), new Vector2(ButtonSize, ButtonSize), new Vector2(0.5f, 0.5f));
        // The whole disc catches the touch; the pictures on it do not.
        UIFactory.Image(node, Color.Clear, SpriteFactory.Disc(256), catchesTouches: true);

        var track = UIFactory.Stretch(node, "Ring Track");
        UIFactory.Image(track, new Color(1f, 1f, 1f, 0.35f), SpriteFactory.Ring(256, 0.1f));
        var ring = UIFactory.Stretch(node, "Countdown");
        var countdown = FilledImage(ring, config.countdownColor, SpriteFactory.Ring(256, 0.1f), 0f);

        var backing = UIFactory.Rect(node, "Face Backing", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FaceSize, FaceSize), new Vector2(0.5f, 0.5f));
        UIFactory.Image(backing, new Color(1f, 1f, 1f, 0.25f), SpriteFactory.Disc(256));
        var faceNode = UIFactory.Rect(node, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FaceSize, FaceSize), new Vector2(0.5f, 0.5f));
        // Starts full while the ring starts empty. Filled anticlockwise from the top, a face at
        // 0.75 leaves open just the first quarter clockwise, which a ring at 0.25 covers. The
        // direction is set after FilledImage because that sets it to clockwise.
        var face = FilledImage(faceNode, Color.White, SpriteFactory.Disc(256), 1f);
        // The face keeps the part of the turn the ring has not reached yet.
        face.fillClockwise = false;

        return node.AddComponent<VideoCaptureButton>(b =>
        {
            b.button = face;
            b.countdown = countdown;
            b.holdDelaySeconds = config.holdDelaySeconds;
            b.maxRecordingTimeSeconds = config.maxRecordingTimeSeconds;
            b.lockAfterRelease = config.lockAfterRelease;
            b.cooldown = config.cooldown;
        });
    }

    private static Image FilledImage(Node node, Color color, Sprite sprite, float fill)
    {
        var image = UIFactory.Image(node, color, sprite);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Top;
        image.fillClockwise = true;
        image.fillAmount = fill;
        return image;
    }

    /// <summary>
    /// The position is an offset from the anchored corner with y upwards, so a top right button
    /// needs both parts negative to move inwards.
    /// </summary>
    private static Button IconButton(Node parent, string name, Vector2 anchor, Vector2 position, Sprite icon)
    {
        var node = UIFactory.Rect(parent, name, anchor, position, new Vector2(104f, 104f));
        var button = UIFactory.Button(node, Chip, sprite: SpriteFactory.Disc(256));
        var glyph = UIFactory.Stretch(node, "Icon", 16f);
        UIFactory.Image(glyph, Color.White, icon);
        return button;
    }
}
