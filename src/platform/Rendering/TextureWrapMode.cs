namespace Kestrel.Platform.Rendering;

/// <summary>How texture coordinates outside 0…1 are treated.</summary>
public enum TextureWrapMode
{
    Clamp,
    Repeat,
}
