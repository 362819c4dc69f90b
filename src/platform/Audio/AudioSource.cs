namespace Kestrel.Platform.Audio;

/// <summary>
/// Plays a clip. Playback time advances in real time on the source itself, so <see cref="isPlaying"/>
/// and <see cref="time"/> are the same with and without an audio device.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    [ContentField] private float _volume = 1f;
    [RuntimeState] private bool _playing;
    [RuntimeState] private bool _paused;
    [RuntimeState] private float _time;
    [RuntimeState] private AudioClip? _sounding;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playing) Backend?.SetVolume(this, EffectiveVolume);
        }
    }

    /// <summary>Effective output level: zero when muted.</summary>
    public float EffectiveVolume => mute ? 0f : _volume;

    public bool isPlaying => _playing && !_paused;

    /// <summary>Started and paused: <see cref="UnPause"/> goes on from where it stopped.</summary>
    public bool isPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = clip is null ? 0f : Math.Clamp(value, 0f, clip.length);
            if (_playing && clip is not null) Backend?.Play(this, clip, _time);
        }
    }

    private static IAudioBackend? Backend => Engine.HasCurrent && Engine.Current.HasServices ? Services.Audio : null;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null && !_playing) Play();
    }

    protected override void OnDisable() => Stop();

    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _playing = true;
        _paused = false;
        _time = 0f;
        _sounding = clip;
        Backend?.Play(this, clip, 0f);
        Backend?.SetVolume(this, EffectiveVolume);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        _time = 0f;
        _sounding = null;
        Backend?.Stop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        Backend?.Resume(this);
    }

    protected override void Update()
    {
        if (!_playing || _paused || _sounding is null) return;
        _time += Clock.UnscaledDeltaTime;
        float length = _sounding.length;
        if (_time < length) return;
        if (loop && length > 0f)
        {
            // The backend loops the voice itself; only the timeline wraps here.
            _time %= length;
        }
        else
        {
            Stop();
        }
    }
}
