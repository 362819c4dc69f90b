/*
 * Checks AudioSource playback by stepping engine time instead of listening to a device: a test
 * adds a source to a fresh node, starts it, advances frames and reads its state. A frame steps 0.1
 * s, and the two timed tests use clip lengths that end between two frames, so rounding cannot move
 * the end into another frame.
 */
using Kestrel.Platform.Audio;

namespace Kestrel.Platform.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    private static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 8000)], 1, 8000);

    [Fact]
    public void A_clip_plays_for_its_length_then_stops_without_a_device()
    {
        var source = new Node("Speaker").AddComponent<AudioSource>(s => s.clip = Clip(0.35f));
        source.Play();
        Assert.True(source.isPlaying);
        // Three frames reach 0.3 s of 0.35 s. The fourth passes the end, which stops the source
        // and puts its time back to 0.
        Host.StepFrames(3);
        Assert.True(source.isPlaying);
        Host.StepFrames(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Looping_wraps_pausing_holds_and_disabling_stops()
    {
        var source = new Node("Speaker").AddComponent<AudioSource>(s => { s.clip = Clip(0.25f); s.loop = true; });
        source.Play();
        Host.StepFrames(3);
        Assert.True(source.isPlaying);
        // 0.3 s played on a 0.25 s loop leaves 0.05 s after the wrap.
        Assert.InRange(source.time, 0.04f, 0.06f);
        source.Pause();
        Host.StepFrames(5);
        Assert.True(source.isPaused);
        Assert.InRange(source.time, 0.04f, 0.06f);
        source.UnPause();
        Assert.True(source.isPlaying);
        source.Enabled = false;
        Assert.False(source.isPlaying || source.isPaused);
    }

    [Fact]
    public void Play_on_awake_and_volume_bounds()
    {
        var source = new Node("Speaker").AddComponent<AudioSource>(s => { s.clip = Clip(1f); s.playOnAwake = true; });
        Assert.True(source.isPlaying);
        source.volume = 3f;
        Assert.Equal(1f, source.volume);
        source.mute = true;
        Assert.Equal(0f, source.EffectiveVolume);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[10], 3, 8000));
    }
}
