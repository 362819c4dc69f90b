using Kestrel.Platform;

namespace Kestrel.Dogs.Screens;

/// <summary>Tries a fader's interrupted fades: each operation asks for the opposite fade and at once for the wanted one.</summary>
public sealed class FaderTester : Component
{
    public UIFader? fader;

    public void FadeIn()
    {
        fader?.TriggerFade(false);
        fader?.TriggerFade(true);
    }

    public void FadeOut()
    {
        fader?.TriggerFade(true);
        fader?.TriggerFade(false);
    }
}
