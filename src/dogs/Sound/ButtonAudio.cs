/*
 * Attaches one shared click handler to buttons. Start collects them, resolves the sound key
 * through the AudioManager on the same node, and starts a task that adds the handler after a
 * delay.
 */
using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Sound;

/// <summary>Gives every button of the scene (or the authored list) the click sound, a moment after start.</summary>
public sealed class ButtonAudio : Component
{
    public const float ConnectDelay = 0.25f;

    public string buttonSoundId = "";
    public Button?[] sceneButtons = [];

    [RuntimeState] public Guid soundGuid;
    [RuntimeState] public AudioManager? audioManager;

    protected override void Start()
    {
        // The search happens once, so buttons created later are not picked up here.
        if (sceneButtons.Length == 0) sceneButtons = [.. Engine.Current.Scenes.FindAll<Button>()];
        audioManager = GetComponent<AudioManager>();
        soundGuid = audioManager?.ExtractSoundGuid(buttonSoundId) ?? Guid.Empty;
        StartTask(ConnectButtons());
    }

    public void TriggerButtonSound() => audioManager?.PlaySound(soundGuid);

    private IEnumerator ConnectButtons()
    {
        yield return Wait.Seconds(ConnectDelay);
        foreach (var button in sceneButtons)
        {
            // A button can be destroyed during the delay, and an authored slot can be null.
            if (button.Alive()) button!.onClick.AddListener(TriggerButtonSound);
            else Log.Info("button doesn't exist.");
        }
    }
}
