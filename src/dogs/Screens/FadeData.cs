using Kestrel.Platform;
using Kestrel.Platform.Animation;

namespace Kestrel.Dogs.Screens;

/// <summary>How panels fade: a curve from progress to opacity and a duration, shared by many panels.</summary>
public sealed class FadeData : Asset
{
    public AnimationCurve fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float fadeDuration = 0.5f;
}
