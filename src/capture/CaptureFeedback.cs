using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Capture;

/// <summary>
/// What the capture controls show as they capture: a white flash over the view when a photo is
/// taken, and while a video records a red dot with the running time in place of the hint.
/// Times are real time, like the capture button's.
/// </summary>
public sealed class CaptureFeedback : Component
{
    public CapturePhaseUI? capturePhaseUI;
    /// <summary>Covers the view; fully white at the shutter, then fading out.</summary>
    public Image? flash;
    public float flashSeconds = 0.35f;
    /// <summary>Shown while recording: the red dot and the timer.</summary>
    public Node? recordingIndicator;
    public Image? recordingDot;
    public Text? recordingTimer;
    /// <summary>"Tap for a photo, hold for a video": hidden while recording.</summary>
    public Node? hint;

    [RuntimeState] public double flashStartedAt = double.NegativeInfinity;
    [RuntimeState] public double? recordingStartedAt;

    protected override void Start()
    {
        capturePhaseUI?.OnCapturePhoto.AddListener(Flash);
        capturePhaseUI?.onRecordVideoEvent.AddListener(Recording);
        SetFlashAlpha(0f);
        recordingIndicator?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        capturePhaseUI?.OnCapturePhoto.RemoveListener(Flash);
        capturePhaseUI?.onRecordVideoEvent.RemoveListener(Recording);
    }

    protected override void OnDisable()
    {
        // Hidden controls end whatever they showed.
        SetFlashAlpha(0f);
        flashStartedAt = double.NegativeInfinity;
    }

    public void Flash()
    {
        flashStartedAt = Clock.RealTime;
        SetFlashAlpha(1f);
    }

    public void Recording(bool isRecording)
    {
        recordingStartedAt = isRecording ? Clock.RealTime : null;
        recordingIndicator?.SetActive(isRecording);
        hint?.SetActive(!isRecording);
        if (isRecording) ShowTime(0);
    }

    protected override void Update()
    {
        double now = Clock.RealTime;
        double sinceFlash = now - flashStartedAt;
        if (sinceFlash >= 0 && flash is not null && flash.color.a > 0f)
            SetFlashAlpha(sinceFlash >= flashSeconds ? 0f : 1f - (float)(sinceFlash / flashSeconds));
        if (recordingStartedAt is { } started)
        {
            double elapsed = now - started;
            ShowTime(elapsed);
            // The dot blinks once a second, as a recording light does.
            if (recordingDot is not null) recordingDot.color = recordingDot.color.WithAlpha(elapsed % 1.0 < 0.6 ? 1f : 0.35f);
        }
    }

    private void ShowTime(double seconds)
    {
        if (recordingTimer is null) return;
        int whole = (int)Math.Floor(seconds);
        recordingTimer.text = $"{whole / 60}:{whole % 60:00}";
    }

    private void SetFlashAlpha(float alpha)
    {
        if (flash is not null) flash.color = flash.color.WithAlpha(alpha);
    }
}
