/*
 * Checks how dog sounds share a pool of audio sources, how the mixer sets their volume, how sound
 * ids are made and how buttons get their click. A headless host advancing in 0.01 s frames
 * supplies the time, so a clip ends only when a test steps past its length. The clips hold
 * silence; only their identity and duration matter.
 */
using Kestrel.Dogs.Sound;
using Kestrel.Platform;
using Kestrel.Platform.Audio;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Tests.Sound;

public sealed class DogSoundTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01);
    private readonly AudioClip _short = Clip("Short", 0.1f), _long = Clip("Long", 1f);

    public DogSoundTests() => _host.LoadMainScene("Main", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One channel at 8000 samples a second, so 0.1 s becomes 800 samples and 1 s becomes 8000.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Mixer and manager are not linked here; the mixer must reach the manager by itself, which the
    /// volume test relies on.
    /// </summary>
    private (DogSoundEffectManager Manager, AudioMixer Mixer) Dog()
    {
        var mixer = new Node("Mixer").AddComponent<AudioMixer>();
        var dog = new Node("Dog");
        var manager = dog.AddComponent<DogSoundEffectManager>(m => m.audioPlacement = dog);
        return (manager, mixer);
    }

    [Fact]
    public void The_pool_grows_on_demand_and_reuses_idle_sources_without_mixing_one_shots_and_loops()
    {
        var (m, _) = Dog();
        // Two overlapping plays need two sources. After 0.2 s both 0.1 s clips have ended, so the
        // long clip takes source 0 again instead of adding a third.
        m.PlayAudioClip(_short);
        m.PlayAudioClip(_short);
        Assert.Equal(2, m.audioSources.Count);
        _host.StepSeconds(0.2);
        m.PlayAudioClip(_long);
        Assert.Equal(2, m.audioSources.Count);
        Assert.Same(_long, m.audioSources[0].clip);

        // Source 1 is idle but served one-shots, so the loop gets a new source at index 2. Asking
        // for the same loop again starts nothing more.
        m.PlayLoopingAudioClip(_short);
        m.PlayLoopingAudioClip(_short);
        Assert.Equal(3, m.audioSources.Count);
        Assert.Single(m.audioSources, s => s.loop && s.isPlaying);

        // The flag selects looping sources: the loop at index 2 stops while the one-shot at index
        // 0 plays on. IsClipPlaying takes the same kind of flag.
        m.StopAllSources(true);
        Assert.False(m.audioSources[2].isPlaying);
        Assert.True(m.audioSources[0].isPlaying);
        Assert.True(m.IsClipPlaying(_long, false));
        Assert.False(m.IsClipPlaying(_long, true));
        Assert.False(m.IsClipPlaying(_short, false));
        m.StopSourcesWithClip(_long);
        Assert.False(m.IsClipPlaying(_long, false));
    }

    [Fact]
    public void The_volume_reaches_every_source_and_later_ones_and_the_mixer_drives_it_from_the_ar_focus()
    {
        var (m, mixer) = Dog();
        _host.Step();
        m.PlayAudioClip(_long);
        m.SetVolumeLevel(0f);
        // This source is added after the volume was set and must start at 0 as well.
        m.PlayAudioClip(_long);
        Assert.All(m.audioSources, s => Assert.Equal(0f, s.volume));

        m.SetVolumeLevel(0.5f);
        mixer.OnARFocusChanged(false);
        Assert.All(m.audioSources, s => Assert.Equal(0f, s.volume));
        // Regaining focus gives full volume, not the 0.5 set before the loss.
        mixer.OnARFocusChanged(true);
        Assert.All(m.audioSources, s => Assert.Equal(1f, s.volume));

        m.Enabled = false;
        Assert.All(m.audioSources, s => Assert.False(s.isPlaying));
        // A disabled manager no longer follows the mixer, so its level stays at 1 although focus
        // is lost.
        mixer.OnARFocusChanged(false);
        Assert.Equal(1f, m.volumeLevel);
    }

    [Fact]
    public void A_mapping_makes_its_id_once_and_keeps_it()
    {
        var mapping = new SoundMapping { idString = "click" };
        var first = mapping.id;
        Assert.NotEqual(Guid.Empty, first);
        Assert.Equal(first, mapping.id);
        Assert.Equal(first, mapping.ID);
        var set = Guid.NewGuid();
        mapping.id = set;
        Assert.Equal(set, mapping.id);
    }

    [Fact]
    public void Buttons_get_the_click_a_quarter_second_after_start_and_a_missing_one_is_reported()
    {
        var node = new Node("Audio");
        var source = new Node("Click", node).AddComponent<AudioSource>(s => s.clip = _short);
        var mappings = new[] { new SoundMapping { idString = "other", audioSource = new Node("Other", node).AddComponent<AudioSource>(s => s.clip = _short) }, new SoundMapping { idString = "click", audioSource = source } };
        var manager = node.AddComponent<AudioManager>(m => m.mappings = mappings);
        var kept = new Node("Kept").AddComponent<Button>();
        var gone = new Node("Gone").AddComponent<Button>();
        var audio = node.AddComponent<ButtonAudio>(b => { b.buttonSoundId = "click"; b.sceneButtons = [kept, gone]; });
        Assert.Equal(mappings[1].id, manager.ExtractSoundGuid("click"));
        // The lookup is case-sensitive and answers an unknown name with Guid.Empty.
        Assert.Equal(Guid.Empty, manager.ExtractSoundGuid("Click"));
        _host.Step();
        // Destroyed before the delay runs out, so ButtonAudio meets a missing button when it
        // attaches the clicks.
        Component.Destroy(gone.Node);
        _host.StepSeconds(0.2);
        kept.Press();
        Assert.False(source.isPlaying);

        // Total time goes from about 0.21 s to 0.31 s, past the quarter second, so the same press
        // now makes a sound.
        _host.StepSeconds(0.1);
        Assert.Contains("button doesn't exist.", _host.LogSink.Lines);
        kept.Press();
        Assert.True(source.isPlaying);
        Assert.Equal(mappings[1].id, audio.soundGuid);

        // An id that matches no mapping must not fall back to the first one.
        manager.PlaySound(Guid.NewGuid());
        Assert.False(mappings[0].audioSource!.isPlaying);
    }
}
