namespace Kestrel.Platform.Rendering;

/// <summary>How a texture is sampled between texel centres.</summary>
public enum FilterMode
{
    Point,
    Bilinear,

    /// <summary>Bilinear between mipmap levels: smooth when the texture is seen small or at grazing angles.</summary>
    Trilinear,
}
