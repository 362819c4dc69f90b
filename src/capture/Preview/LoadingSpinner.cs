using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Capture;

/// <summary>Animates a radially filled ring as a busy indicator: the arc grows round, then shrinks away the other way, in real time.</summary>
public sealed class LoadingSpinner : Component
{
    public Image? ring;
    public float cycleSeconds = 1.2f;

    protected override void Update()
    {
        if (ring is null || cycleSeconds <= 0f) return;
        float phase = (float)(Engine.Current.Clock.RealTimeAsDouble / cycleSeconds % 2.0);
        ring.fillClockwise = phase < 1f;
        ring.fillAmount = phase < 1f ? phase : 2f - phase;
    }
}
