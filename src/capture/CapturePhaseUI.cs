using Kestrel.Platform;

namespace Kestrel.Capture;

/// <summary>
/// The capture screen: turns the capture button's moments into photo and video requests and
/// forwards the back and camera buttons to the experience's flow.
/// </summary>
public sealed class CapturePhaseUI : Component
{
    public Node? captureUI;
    /// <summary>The rear/front switch button, where the screen lets the flow hide it (phones without face tracking).</summary>
    public Node? cameraSwitchButton;
    public OnRecordVideoEvent onRecordVideoEvent = new();
    public CallbackList OnCapturePhoto = new();
    public CallbackList Onback = new();
    public CallbackList OnCameraViewToggle = new();
    [RuntimeState] public bool isRecording;

    public void StartVideoCapture()
    {
        isRecording = true;
        onRecordVideoEvent.Invoke(true);
    }

    /// <summary>The end of a touch: stops a recording, or takes a photo when none runs.</summary>
    public void StopCapture()
    {
        if (isRecording)
        {
            isRecording = false;
            onRecordVideoEvent.Invoke(false);
            return;
        }
        OnCapturePhoto.Invoke();
    }

    public void ToggleCameraViewMode() => OnCameraViewToggle.Invoke();

    public void Back() => Onback.Invoke();

    public void SetVisibility(bool isActive) => captureUI?.SetActive(isActive);

    public void SetActiveCameraViewSwitchButton(bool isActive) => cameraSwitchButton?.SetActive(isActive);
}
