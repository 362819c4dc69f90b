using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.Input;
using Kestrel.Platform.UI;

namespace Kestrel.Capture;

/// <summary>
/// The capture button: a touch becomes touch down, then hold (after the hold delay), then touch
/// up at release or at the recording time limit. During a hold the countdown ring fills and the
/// button face empties. With <see cref="lockAfterRelease"/> the button ignores touches for
/// <see cref="cooldown"/> seconds after each release.
/// </summary>
public sealed class VideoCaptureButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? button;
    public Image? countdown;
    public float holdDelaySeconds = 0.2f;
    public float maxRecordingTimeSeconds = 10f;
    public CallbackList onTouchDown = new();
    public CallbackList onHoldDown = new();
    public CallbackList onTouchUp = new();

    /// <summary>Whether a release locks the button for <see cref="cooldown"/> seconds.</summary>
    public bool lockAfterRelease;
    public float cooldown = 1f;

    [RuntimeState] public bool pressed;
    [RuntimeState] public bool held;
    [RuntimeState] public bool locked;
    [RuntimeState] public float pressStartTime;
    [RuntimeState] private int _pointerId = -1;
    [RuntimeState] private FrameTask? _cooldownTask;

    /// <summary>Back to the idle look: not pressed, face full, ring empty.</summary>
    public void Reset()
    {
        pressed = false;
        held = false;
        _pointerId = -1;
        if (lockAfterRelease) locked = false;
        if (button is not null) button.fillAmount = 1f;
        if (countdown is not null) countdown.fillAmount = 0f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (lockAfterRelease && locked) return;
        // A second finger on a pressed button does not restart the press.
        if (pressed) return;
        pressed = true;
        _pointerId = eventData.pointerId;
        pressStartTime = Clock.RealTime;
        onTouchDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed || (lockAfterRelease && locked) || eventData.pointerId != _pointerId) return;
        Reset();
        if (lockAfterRelease) _cooldownTask = StartTask(Cooldown());
        onTouchUp.Invoke();
    }

    protected override void Update()
    {
        if (!pressed || (lockAfterRelease && locked)) return;
        float t = Clock.RealTime - pressStartTime;
        if (!held && t > holdDelaySeconds)
        {
            held = true;
            onHoldDown.Invoke();
        }
        float r = t - holdDelaySeconds;
        if (r <= 0f) return;
        float p = maxRecordingTimeSeconds > 0f ? r / maxRecordingTimeSeconds : 1f;
        if (p < 1f)
        {
            if (countdown is not null) countdown.fillAmount = p;
            if (button is not null) button.fillAmount = 1f - p;
            return;
        }
        // The time limit releases the button; the finger's later release finds it idle.
        Reset();
        onTouchUp.Invoke();
    }

    // Hidden mid-touch, the button never hears the release: a recording in progress ends here
    // rather than running on unseen, and the button comes back idle.
    protected override void OnDisable()
    {
        bool wasHeld = pressed && held;
        StopTask(_cooldownTask);
        _cooldownTask = null;
        Reset();
        locked = false;
        if (wasHeld) onTouchUp.Invoke();
    }

    private IEnumerator Cooldown()
    {
        locked = true;
        yield return Wait.Seconds(cooldown);
        locked = false;
        _cooldownTask = null;
    }
}
