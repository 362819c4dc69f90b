namespace Kestrel.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the node's forward (+z), like the sun.</summary>
    Directional,

    /// <summary>Rays from the node's position in every direction, fading out at <see cref="Light.range"/>.</summary>
    Point,
}
