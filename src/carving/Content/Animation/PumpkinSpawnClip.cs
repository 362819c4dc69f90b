using Kestrel.Platform.Animation;

namespace Kestrel.Carving.Content.Animation;

/// <summary>
/// The pumpkin emerging out of the box: it grows from nothing just below the box top, overshoots
/// with a little squash and stretch, wobbles and settles at its rest pose (local identity), where
/// the end event hands over to the flow. Everything is animated on the pumpkin setup node itself
/// (path ""), so the clip fits whatever meshes hang below it.
/// </summary>
public static class PumpkinSpawnClip
{
    public const string Name = "PumpkinSpawn";

    /// <summary>Seconds; the end event sits here.</summary>
    public const float Length = 1.3f;

    public const string EndEventFunction = "ImageSpawnAnimationEnd";

    /// <summary>Final turn about the vertical axis: the carved side (+x) towards the print's near edge (−z).</summary>
    public const float FacingYaw = 90f;

    /// <summary>How far below the box top the pumpkin starts, in metres.</summary>
    public const float StartDepth = 0.08f;

    /// <param name="restHeight">Height of the pumpkin's centre above the box top once it stands there.</param>
    public static AnimationClip Build(float restHeight = 0f)
    {
        var clip = new AnimationClip(Name) { wrapMode = WrapMode.Once };
        float h = restHeight;
        clip.Curve("", "localPosition.y", AnimationCurve.Smooth(
            (0f, h - StartDepth), (0.45f, h + 0.015f), (0.7f, h - 0.004f), (0.9f, h), (Length, h)));
        // It turns as it rises, so its carved side (+x) ends facing whoever reads the print.
        clip.Curve("", "localEulerAngles.y", AnimationCurve.Smooth((0f, 0f), (0.3f, 20f), (0.9f, 85f), (Length, FacingYaw)));

        // Height leads the width: it stretches up as it pops out, then squashes and settles.
        var height = AnimationCurve.Smooth((0f, 0f), (0.45f, 1.18f), (0.7f, 0.92f), (0.92f, 1.03f), (1.1f, 1f), (Length, 1f));
        var width = AnimationCurve.Smooth((0f, 0f), (0.45f, 1.04f), (0.7f, 1.07f), (0.92f, 0.99f), (1.1f, 1f), (Length, 1f));
        clip.Curve("", "localScale.x", width);
        clip.Curve("", "localScale.y", height);
        clip.Curve("", "localScale.z", width);

        // A decaying wobble about the two horizontal axes, a quarter period apart.
        clip.Curve("", "localEulerAngles.z", AnimationCurve.Smooth(
            (0f, 0f), (0.4f, 0f), (0.58f, 8f), (0.76f, -5f), (0.94f, 2.5f), (1.12f, -1f), (Length, 0f)));
        clip.Curve("", "localEulerAngles.x", AnimationCurve.Smooth(
            (0f, 0f), (0.49f, 0f), (0.67f, -5f), (0.85f, 3f), (1.03f, -1.2f), (1.2f, 0f), (Length, 0f)));

        clip.Event(Length, EndEventFunction);
        clip.length = Length;
        return clip;
    }
}
