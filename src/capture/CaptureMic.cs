using Kestrel.Platform;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Media;

namespace Kestrel.Capture;

/// <summary>
/// A microphone check: while a video is recorded it also records the microphone into a clip,
/// and plays the clip back once when the recording stops, so users hear what the video heard.
/// </summary>
public sealed class CaptureMic : Component
{
    public CapturePhaseUI? capturePhaseUI;
    [RuntimeState] public IAudioInputDevice? device;
    [RuntimeState] public AudioClipRecorder? recorder;
    /// <summary>The player of the last check's clip.</summary>
    [RuntimeState] public AudioSource? playback;

    protected override void Start() => _ = StartAsync();

    private async Task StartAsync()
    {
        capturePhaseUI?.onRecordVideoEvent.AddListener(CaptureAudio);
        var microphone = Services.Microphone;
        bool granted = microphone.HasPermission || await microphone.RequestPermission();
        if (!IsAlive) return;
        if (!granted)
        {
            Log.Error("User did not grant microphone permissions");
            return;
        }
        device = microphone.Devices.FirstOrDefault();
        if (device is not null) Log.Info(string.Format("{0}", device));
    }

    protected override void OnDestroy()
    {
        capturePhaseUI?.onRecordVideoEvent.RemoveListener(CaptureAudio);
        device?.Stop();
    }

    public void CaptureAudio(bool isRecording)
    {
        if (isRecording) StartRecording();
        else StopRecording();
    }

    public void StartRecording()
    {
        if (device is null) return;
        Log.Info(string.Format("Starting recording with format: {0} channel @ {1}Hz", device.ChannelCount, device.SampleRate));
        recorder = new AudioClipRecorder(device.SampleRate, device.ChannelCount);
        device.Start(recorder.Intake);
    }

    public void StopRecording()
    {
        if (device is null || recorder is null) return;
        device.Stop();
        var clip = recorder.Finish();
        recorder = null;
        if (!playback.Alive())
        {
            var node = new Node("Microphone check") { Position = System.Numerics.Vector3.Zero };
            playback = node.AddComponent<AudioSource>();
        }
        playback!.clip = clip;
        playback.loop = false;
        playback.Play();
    }
}
