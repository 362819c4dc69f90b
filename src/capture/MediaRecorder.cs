using Kestrel.Platform;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>
/// Records one video at a time for a <see cref="CaptureMedia"/>. The machinery is one, in two
/// configurations: frames from the capture's current texture source, without sound; or from the
/// recorder's camera input on the main camera at screen size, whose culling mask is the capture
/// mask exactly between start and stop, with the microphone's sound when there is one.
/// </summary>
/// <remarks>
/// Each recording has its own recorder, clock, frame input and temporary file. A new recording
/// is refused while the last one is still being finished, so two encoders never race for one
/// file or one gallery name.
/// </remarks>
public sealed class MediaRecorder
{
    public const string TempVideoFilePrefix = "video";
    public const int VideoFrameRate = 30;
    public const int VideoBitRate = 5909760;
    public const int VideoKeyFrameIntervalSeconds = 3;

    /// <summary>Source of the texture-source frames and of every video's thumbnail.</summary>
    public ITextureSource? currentCameraViewTextureSource;
    public bool isRecording;
    public IVideoRecorder? videoRecorder;
    /// <summary>The running recording's frame input (the camera input, or the texture-source pump).</summary>
    public VideoFramePump? cameraInput;
    public IAudioInputDevice? microphoneAudio;
    public Camera? targetCamera;
    public int recordingMask;
    public int normalMask;
    /// <summary>The running recording's clock, shared by picture and sound.</summary>
    public RealtimeClock? clock;
    /// <summary>The last finished video.</summary>
    public string tempVideoFilePath = "";

    private readonly string _logName;
    private Task? _finishing;
    private bool _maskSwitched;
    /// <summary>The last video's thumbnail; the next video's replaces its pixels (a capture lasts until the next one).</summary>
    private Texture2D? _thumbnail;

    /// <param name="frames">Where the frames come from.</param>
    /// <param name="mask">The culling mask while recording (camera input only).</param>
    /// <param name="cam">The recorded camera; the main camera when null.</param>
    /// <param name="withSound">Record the first audio input's sound (camera input only).</param>
    /// <param name="logName">The class named in log lines.</param>
    public MediaRecorder(VideoFrameSource frames, int mask = ~0, Camera? cam = null, bool withSound = false, string logName = nameof(MediaRecorder))
    {
        Frames = frames;
        WithSound = withSound && frames == VideoFrameSource.CameraInput;
        recordingMask = mask;
        targetCamera = cam ?? Camera.main;
        _logName = logName;
        if (WithSound) _ = RequestMicPermission();
    }

    public VideoFrameSource Frames { get; }
    public bool WithSound { get; }

    /// <summary>True while the last recording's file is being finished.</summary>
    public bool IsFinishing => _finishing is { IsCompleted: false };

    /// <summary>Raised on the main thread when a recording stops because its recorder failed.</summary>
    public event Action<string>? RecordingFailed;

    public void ChangeCaptureTexture(ITextureSource? newSource) => currentCameraViewTextureSource = newSource;

    /// <summary>Asks for microphone permission; a refusal is logged and recording goes on without sound.</summary>
    public async Task RequestMicPermission()
    {
        var microphone = Microphone;
        bool granted = microphone is not null && (microphone.HasPermission || await microphone.RequestPermission());
        if (!granted) Log.Error("MediaRecorder::No Audio Permission");
    }

    /// <summary>Camera input only: the capture mask on the target camera while recording, its own mask otherwise.</summary>
    public void ChangeCameraLayermaskMode(bool recording)
    {
        if (Frames != VideoFrameSource.CameraInput) return;
        if (!targetCamera.Alive()) targetCamera = Camera.main;
        if (targetCamera is null) return;
        if (recording)
        {
            if (_maskSwitched) return;
            normalMask = targetCamera.cullingMask;
            targetCamera.cullingMask = recordingMask;
            _maskSwitched = true;
        }
        else if (_maskSwitched)
        {
            targetCamera.cullingMask = normalMask;
            _maskSwitched = false;
        }
    }

    /// <summary>Starts a recording; false (logged) when one could not be started.</summary>
    public bool StartRecording()
    {
        if (isRecording) return false;
        if (IsFinishing)
        {
            Log.Info($"{_logName}: the last video is still being finished; a new recording starts when it is saved");
            return false;
        }
        var factory = Engine.Current.Services.VideoRecorders;
        if (!factory.CanRecord)
        {
            Log.Error($"{_logName}::ERROR: this platform cannot record videos");
            return false;
        }
        int width, height, frameWidth = 0, frameHeight = 0;
        if (Frames == VideoFrameSource.TextureSource)
        {
            if (currentCameraViewTextureSource is not { } source) return false;
            (width, height) = (source.GetWidth(), source.GetHeight());
            // The frames are taken at the screen's size where the capture has its shape; the encoder scales them.
            if (source is CameraTextureSource cameraSource && cameraSource.VideoFrameSize is var frame && frame != (width, height))
                (frameWidth, frameHeight) = frame;
        }
        else
            (width, height) = (Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

        if (!TemporaryCache.TryGetPath(out _, out string cacheError))
        {
            Log.Error($"{_logName}::ERROR: could not start recording: no folder for the video ({cacheError})");
            return false;
        }
        ChangeCameraLayermaskMode(true);
        microphoneAudio = WithSound ? Microphone?.Devices.FirstOrDefault() : null;
        clock = new RealtimeClock();
        var settings = new VideoRecorderSettings(width, height, TemporaryCache.NewFilePath(TempVideoFilePrefix, GalleryFileName.VideoExtension),
            VideoFrameRate, VideoBitRate, VideoKeyFrameIntervalSeconds,
            microphoneAudio?.SampleRate ?? 0, microphoneAudio?.ChannelCount ?? 0, frameWidth, frameHeight);
        try
        {
            videoRecorder = factory.Create(settings);
        }
        catch (VideoRecorderException e)
        {
            videoRecorder = null;
            microphoneAudio = null;
            ChangeCameraLayermaskMode(false);
            Log.Error($"{_logName}::ERROR: could not start recording: {e.Message}");
            return false;
        }
        cameraInput = Frames == VideoFrameSource.CameraInput && targetCamera is { } camera
            ? new CameraInput(videoRecorder, clock, [camera])
            : new CameraInput(videoRecorder, clock, SourceView);
        cameraInput.RecorderFailed += OnRecorderFailed;
        if (microphoneAudio is { } device)
        {
            var recorder = videoRecorder;
            var audioClock = clock;
            try
            {
                device.Start(samples =>
                {
                    // On the audio device's thread: only hand the samples on.
                    if (Volatile.Read(ref isRecording) && recorder is not null)
                        recorder.CommitAudio(samples, audioClock.TimestampNanoseconds - SamplesNanoseconds(samples.Length, device));
                });
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                Log.Error($"{_logName}::ERROR: the microphone could not be started, the video has no sound: {e.Message}");
                microphoneAudio = null;
            }
        }
        isRecording = true;
        Log.Info($"{_logName}: recording {width} x {height} " +
            (microphoneAudio is { } mic ? $"with sound from {mic.Name}" : "without sound") + $" to {settings.OutputPath}");
        return true;
    }

    /// <summary>
    /// Ends the recording, waits for the file and hands the capture to <paramref name="callback"/>
    /// on the main thread; nothing is handed on when writing failed.
    /// </summary>
    public Task StopRecording(Action<CaptureData> callback)
    {
        if (!isRecording || videoRecorder is not { } finishing) return Task.CompletedTask;
        var task = Finish(finishing, callback);
        _finishing = task;
        return task;
    }

    /// <summary>Ends a recording without saving it (the capture went away).</summary>
    public void Abandon()
    {
        if (!isRecording) return;
        ChangeCameraLayermaskMode(false);
        EndInputs();
        videoRecorder?.Dispose();
        Log.Info($"{_logName}: recording abandoned");
    }

    private async Task Finish(IVideoRecorder finishing, Action<CaptureData> callback)
    {
        ChangeCameraLayermaskMode(false);
        Texture2D? thumbnail = null;
        try
        {
            // The source's texture is overwritten by every capture, photos too; the thumbnail keeps
            // its own copy, one texture reused from video to video rather than a new one each time.
            if (currentCameraViewTextureSource?.TryGetTexture() is { } shot)
                thumbnail = Thumbnail(shot);
        }
        catch (Exception e)
        {
            Log.Error($"{_logName}::ERROR: the video's thumbnail could not be taken: {e.Message}");
        }
        EndInputs();
        try
        {
            tempVideoFilePath = await finishing.FinishWriting();
        }
        catch (Exception e)
        {
            Log.Error($"{_logName}::ERROR: the video could not be written: {e.Message}");
            finishing.Dispose();
            return;
        }
        finishing.Dispose();
        thumbnail ??= new Texture2D(Math.Max(1, finishing.Settings.Width), Math.Max(1, finishing.Settings.Height)) { Name = "video thumbnail" };
        callback(new CaptureData(tempVideoFilePath, thumbnail, finishing));
    }

    private Texture2D Thumbnail(Texture2D shot)
    {
        if (_thumbnail is not { } t || t.Width != shot.Width || t.Height != shot.Height)
            _thumbnail = t = CaptureTexturePool.Shared.TakePicture(shot.Width, shot.Height, "video thumbnail");
        t.SetPixels32(shot.Pixels);
        t.Apply();
        return t;
    }

    /// <summary>Hands the thumbnail's texture on to the next recorder (<see cref="CaptureTexturePool.Shared"/>); the recorder's owner is going.</summary>
    public void RecycleThumbnail()
    {
        // A video still being finished hands its thumbnail out when it is done.
        if (_thumbnail is null || IsFinishing) return;
        CaptureTexturePool.Shared.Give(_thumbnail);
        _thumbnail = null;
    }

    private void EndInputs()
    {
        try { microphoneAudio?.Stop(); }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        if (cameraInput is { } input)
        {
            input.RecorderFailed -= OnRecorderFailed;
            // Disposing delivers the frames still being read back, so the video keeps its end.
            input.Dispose();
        }
        cameraInput = null;
        Volatile.Write(ref isRecording, false);
    }

    private void OnRecorderFailed(string reason)
    {
        Log.Error($"{_logName}::ERROR: recording stopped: {reason}");
        ChangeCameraLayermaskMode(false);
        EndInputs();
        videoRecorder?.Dispose();
        RecordingFailed?.Invoke(reason);
    }

    /// <summary>The current texture source's camera and layers, which a texture-source recording's frames show.</summary>
    private (Camera? Camera, int CullingMask) SourceView()
    {
        if (currentCameraViewTextureSource is not CameraTextureSource source) return (null, 0);
        // The camera may have been replaced since the source was made (a reloaded main scene).
        if (!source.camera.Alive()) source.camera = Camera.main;
        return (source.camera, source.layerMask);
    }

    private static long SamplesNanoseconds(int samples, IAudioInputDevice device) =>
        device.SampleRate <= 0 || device.ChannelCount <= 0 ? 0 : samples / device.ChannelCount * 1_000_000_000L / device.SampleRate;

    private static IMicrophone? Microphone => Engine.HasCurrent && Engine.Current.HasServices ? Engine.Current.Services.Microphone : null;
}
