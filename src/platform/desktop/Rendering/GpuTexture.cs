/*
 * Uploads a CPU texture's pixels to GL and keeps the GL copy's id, size, version and sampling
 * state. Upload is the way in: a trilinear texture goes up with a mipmap chain made by MipChain,
 * while the rest go up as one level and get their sampling from ApplySampling. Afterwards Update
 * resends changed pixels and ApplySampling changes filter or wrap, both against the same Id.
 * Filter and Wrap mirror what GL was last told, which lets ApplySampling skip calls that change
 * nothing.
 */
using Kestrel.Platform.Rendering;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// A <see cref="Kestrel.Platform.Rendering.Texture2D"/> on the GPU. Rows are uploaded as stored,
/// bottom row first, which is OpenGL's order, so texture coordinate v = 0 is the bottom row.
/// </summary>
internal sealed unsafe class GpuTexture : GpuResource
{
    private GpuTexture(int context, uint id, int width, int height) : base(context)
    {
        Id = id;
        Width = width;
        Height = height;
    }

    public uint Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// The source texture's Version at the last upload, so it tells which state of the pixels the
    /// GPU holds.
    /// </summary>
    public int Version { get; private set; }
    public FilterMode Filter { get; private set; }
    public TextureWrapMode Wrap { get; private set; }

    public static GpuTexture Upload(Kestrel.Platform.Rendering.Texture2D texture, int context)
    {
        uint id;
        int w = texture.Width, h = texture.Height;
        if (texture.FilterMode == FilterMode.Trilinear)
        {
            // The mipmaps go up with the picture, made on the CPU (see MipChain).
            var chain = MipChain.Build(texture.Pixels, w, h);
            try
            {
                // The rented array can be longer than the chain; the level count decides how much
                // GL reads, for example 9 levels for 256 × 64.
                fixed (Color32* p = chain)
                    id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, MipChain.LevelCount(w, h));
            }
            finally
            {
                MipChain.Return(chain);
            }
            // Filter and Wrap are set here directly, because a forced ApplySampling would generate
            // the mipmaps a second time.
            var mipmapped = new GpuTexture(context, id, w, h) { Version = texture.Version, Filter = FilterMode.Trilinear, Wrap = texture.WrapMode };
            SetSampling(id, FilterMode.Trilinear, texture.WrapMode);
            return mipmapped;
        }
        fixed (Color32* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new GpuTexture(context, id, w, h) { Version = texture.Version };
        // Forced, since the new object's default Filter and Wrap may equal the requested ones
        // while GL has not been told yet.
        gpu.ApplySampling(texture.FilterMode, texture.WrapMode, force: true);
        return gpu;
    }

    /// <summary>Sends the CPU pixels again (same size) and rebuilds mipmaps when the texture has them.</summary>
    public void Update(Kestrel.Platform.Rendering.Texture2D texture)
    {
        fixed (Color32* p = texture.Pixels)
            Rlgl.UpdateTexture(Id, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, p);
        Version = texture.Version;
        // The upload replaces level 0 only; without this the smaller levels would still show the
        // old picture.
        if (Filter == FilterMode.Trilinear) GenerateMipmaps();
    }

    public void ApplySampling(FilterMode filter, TextureWrapMode wrap, bool force = false)
    {
        if (!force && filter == Filter && wrap == Wrap) return;
        if (filter == FilterMode.Trilinear && (force || Filter != FilterMode.Trilinear)) GenerateMipmaps();
        Filter = filter;
        Wrap = wrap;
        SetSampling(Id, filter, wrap);
    }

    internal static void SetSampling(uint id, FilterMode filter, TextureWrapMode wrap)
    {
        // Magnification never reads mipmaps, so trilinear falls back to plain linear here.
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = filter switch
        {
            FilterMode.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            FilterMode.Trilinear => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
            _ => Rlgl.TEXTURE_FILTER_LINEAR,
        };
        int w = wrap == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }

    private void GenerateMipmaps()
    {
        int mipmaps = 1;
        Rlgl.GenTextureMipmaps(Id, Width, Height, PixelFormat.UncompressedR8G8B8A8, &mipmaps);
    }

    protected override void Free() => Rlgl.UnloadTexture(Id);
}
