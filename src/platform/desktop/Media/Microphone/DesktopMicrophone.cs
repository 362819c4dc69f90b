using Kestrel.Platform.Media;

namespace Kestrel.Platform.Desktop.Media.Microphone;

/// <summary>
/// The desktop's microphone service. Its source is the desktop's default capture source
/// through ffmpeg where there is one (none otherwise), or, for tests and people without a
/// microphone, a test tone or a WAV file; the simulator's panel switches between them. The
/// desktop asks no permission: it is granted. Every query of <see cref="Devices"/> gives new
/// handles, so two users of the microphone (the recorder, the voice check) start and stop it
/// independently.
/// </summary>
public sealed class DesktopMicrophone : IMicrophone
{
    private readonly Lazy<string?> _systemFormat = new(FfmpegAudioSource.DetectFormat);
    private AudioInputSource? _source;
    private bool _sourceMade;
    private MicrophoneSource _kind;

    public DesktopMicrophone(MicrophoneSource source = MicrophoneSource.System, double toneHz = 440, string? wavFile = null)
    {
        _kind = source;
        ToneHz = toneHz;
        WavFile = wavFile;
    }

    public MicrophoneSource Source
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            _sourceMade = false;
            _source = null;
            Log.Info($"Microphone: {Describe()}");
        }
    }

    public double ToneHz { get; }
    public string? WavFile { get; }

    public bool HasPermission => true;

    public Task<bool> RequestPermission() => Task.FromResult(true);

    public IReadOnlyList<IAudioInputDevice> Devices => CurrentSource() is { } s ? [new AudioInputHandle(s)] : [];

    /// <summary>What the microphone listens to, for the panel and the log.</summary>
    public string Describe() => _kind switch
    {
        MicrophoneSource.Tone => $"test tone {ToneHz:0.#} Hz",
        MicrophoneSource.File => CurrentSource() is { } s ? $"WAV file {s.Name}" : "WAV file (not loaded)",
        MicrophoneSource.Off => "off",
        _ => _systemFormat.Value is { } f ? $"system ({(f == "pulse" ? "PulseAudio" : "ALSA")})" : "system (none found)",
    };

    private AudioInputSource? CurrentSource()
    {
        if (_sourceMade) return _source;
        _sourceMade = true;
        _source = _kind switch
        {
            MicrophoneSource.Tone when ToneHz is > 0 and < 24000 => new ToneAudioSource(ToneHz),
            MicrophoneSource.Tone => Refuse($"the test tone's frequency {ToneHz} Hz is outside 0–24000 Hz"),
            MicrophoneSource.File => LoadWav(),
            MicrophoneSource.System => _systemFormat.Value is { } format ? new FfmpegAudioSource(format) : null,
            _ => null,
        };
        return _source;
    }

    private AudioInputSource? LoadWav()
    {
        if (string.IsNullOrEmpty(WavFile)) return Refuse("no WAV file is set for the test microphone");
        return WavAudioSource.TryLoad(WavFile, out var source, out string error) ? source : Refuse(error);
    }

    private static AudioInputSource? Refuse(string why)
    {
        Log.Error("Microphone::ERROR: " + why + "; there is no microphone");
        return null;
    }
}
