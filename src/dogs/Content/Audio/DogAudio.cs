using Kestrel.Dogs.Sound;
using Kestrel.Platform;
using Kestrel.Platform.Audio;

namespace Kestrel.Dogs.Content.Audio;

/// <summary>The dog experience's interface sound table and mixer: the click every button plays, and the volume the dogs follow.</summary>
public static class DogAudio
{
    public const string ButtonClickId = "button_click";

    public sealed record Parts(AudioManager manager, ButtonAudio buttons, AudioMixer mixer);

    /// <summary>Adds the mixer, the sound table and the button sound on a "Audio" node under <paramref name="root"/>.</summary>
    public static Parts Build(Node root)
    {
        var node = new Node("Audio", root);
        var mixer = node.AddComponent<AudioMixer>();
        var clickSource = new Node("Button Click", node).AddComponent<AudioSource>(s =>
        {
            s.clip = DogSounds.ButtonClick();
            s.playOnAwake = false;
            s.volume = 0.8f;
        });
        var manager = node.AddComponent<AudioManager>(m => m.mappings = [new SoundMapping { idString = ButtonClickId, audioSource = clickSource }]);
        var buttons = node.AddComponent<ButtonAudio>(b => b.buttonSoundId = ButtonClickId);
        return new Parts(manager, buttons, mixer);
    }
}
