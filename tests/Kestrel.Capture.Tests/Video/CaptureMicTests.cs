/*
 * Runs the microphone component through a capture that a phase UI starts and stops, with a
 * scripted input device in a headless host. The UI is the only trigger: starting a capture starts
 * the device, and stopping it ends the device and plays back what was fed in between. A second
 * case refuses permission and expects the same calls to do nothing.
 */
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Hosting.Headless;

namespace Kestrel.Capture.Tests.Video;

public sealed class CaptureMicTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CapturePhaseUI _phase;

    public CaptureMicTests()
    {
        _host.LoadMainScene("Capture", _ => { });
        _phase = new Node("Capture UI").AddComponent<CapturePhaseUI>();
    }

    public void Dispose() => _host.Dispose();

    private CaptureMic Mic()
    {
        var mic = new Node("Mic").AddComponent<CaptureMic>(m => m.capturePhaseUI = _phase);
        // The component's device is looked at only after these frames, so tests must set up
        // permission before calling Mic.
        _host.StepFrames(2);
        return mic;
    }

    [Fact]
    public void A_recording_records_the_voice_and_plays_it_back_once_at_the_origin()
    {
        var mic = Mic();
        var device = (ScriptedAudioInputDevice)_host.Microphone.DeviceList[0];
        Assert.Same(device, mic.device);
        Assert.Contains(device.ToString(), _host.LogSink.Lines);

        _phase.StartVideoCapture();
        Assert.Contains("Starting recording with format: 1 channel @ 48000Hz", _host.LogSink.Lines);
        Assert.True(device.IsRunning);
        device.Feed(new float[480]);
        device.Feed(new float[240]);
        _phase.StopCapture();

        Assert.False(device.IsRunning);
        var playback = mic.playback!;
        Assert.True(playback.isPlaying);
        Assert.False(playback.loop);
        // The clip joins both buffers: 480 + 240 = 720 frames of one channel.
        Assert.Equal(720, playback.clip!.SampleFrames);
        Assert.Equal(System.Numerics.Vector3.Zero, playback.Node.Position);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void Without_permission_it_says_so_and_records_nothing()
    {
        // Has to precede Mic, whose frames are when the refusal gets logged.
        _host.Microphone.GrantsPermission = false;
        var mic = Mic();
        Assert.Contains("User did not grant microphone permissions", _host.LogSink.Errors);
        _phase.StartVideoCapture();
        _phase.StopCapture();
        Assert.Null(mic.device);
        Assert.Null(mic.playback);
    }
}
