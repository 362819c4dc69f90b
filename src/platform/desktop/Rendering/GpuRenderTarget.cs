/*
 * Wraps a Raylib framebuffer made for one engine render texture. Create loads and checks it, then
 * applies the first sampling; later ApplySampling calls touch the texture only when a setting
 * differs. Disposal just queues Free, which FreePending runs if the same context is still live.
 */
using Kestrel.Platform.Rendering;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>A <see cref="RenderTexture"/> on the GPU: a framebuffer with an RGBA8 colour texture and a depth buffer.</summary>
internal sealed class GpuRenderTarget : GpuResource
{
    private GpuRenderTarget(int context, RenderTexture2D target, int width, int height) : base(context)
    {
        Target = target;
        Width = width;
        Height = height;
    }

    public RenderTexture2D Target { get; }
    public int Width { get; }
    public int Height { get; }
    public uint ColorId => Target.Texture.Id;
    public FilterMode Filter { get; private set; }
    public TextureWrapMode Wrap { get; private set; }

    public static GpuRenderTarget Create(RenderTexture texture, int context)
    {
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        if (target.Id == 0 || !Raylib.IsRenderTextureValid(target))
            throw new InvalidOperationException($"Could not create a {texture.Width}×{texture.Height} render target.");
        var gpu = new GpuRenderTarget(context, target, texture.Width, texture.Height);
        // Forced because the new object's Filter and Wrap still hold enum defaults; a request
        // equal to them would return early and leave the texture unset.
        gpu.ApplySampling(texture.FilterMode, texture.WrapMode, force: true);
        return gpu;
    }

    public void ApplySampling(FilterMode filter, TextureWrapMode wrap, bool force = false)
    {
        if (!force && filter == Filter && wrap == Wrap) return;
        // Render targets have no mipmaps; trilinear sampling falls back to bilinear.
        Filter = filter;
        Wrap = wrap;
        // Filter holds the requested mode, so a repeated Trilinear request returns early although
        // the texture got Bilinear.
        GpuTexture.SetSampling(ColorId, filter == FilterMode.Trilinear ? FilterMode.Bilinear : filter, wrap);
    }

    protected override void Free() => Raylib.UnloadRenderTexture(Target);
}
