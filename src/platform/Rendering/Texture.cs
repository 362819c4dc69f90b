namespace Kestrel.Platform.Rendering;

/// <summary>
/// What materials and UI images can show: a CPU texture or a render target. The renderer
/// keeps its GPU object for a texture in <see cref="NativeHandle"/>.
/// </summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The backend's GPU object; a disposable handle is disposed when the texture is released.</summary>
    internal object? NativeHandle { get; set; }
}
