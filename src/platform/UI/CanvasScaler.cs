using System.Numerics;

namespace Kestrel.Platform.UI;

/// <summary>Sets the scale factor of the canvas on its node: constant, or from a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between matching the width (0) and the height (1), in log space.</summary>
        MatchWidthOrHeight = 0,
        /// <summary>Scale so the whole reference resolution fits the screen.</summary>
        Expand = 1,
        /// <summary>Scale so the reference resolution covers the screen.</summary>
        Shrink = 2,
    }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight;

    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor > 0 ? scaleFactor : 1f;
        float sx = screenSize.X / referenceResolution.X;
        float sy = screenSize.Y / referenceResolution.Y;
        float s = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            // A geometric blend, so halfway between ×2 and ×0.5 is ×1.
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }
}
