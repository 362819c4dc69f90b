using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// A texture whose pixels live in managed memory as RGBA32. Row 0 is the bottom row and pixel
/// blocks are row-major, bottom row first. Writes only touch the CPU copy; <see cref="Apply"/>
/// bumps <see cref="Version"/>, which tells the renderer to upload again.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[]? _pixels;
    private int _width;
    private int _height;

    /// <summary>A texture of transparent black pixels.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>A texture holding a copy of <paramref name="pixels"/> (bottom row first).</summary>
    public Texture2D(int width, int height, ReadOnlySpan<Color32> pixels)
        : this(width, height)
    {
        SetPixels32(pixels);
    }

    public override int Width => _width;

    /// <summary>
    /// False once the pixels were handed to the GPU after <see cref="Apply(bool)"/> with
    /// <c>makeNoLongerReadable</c>: the CPU copy is gone and reading or writing pixels throws.
    /// <see cref="Resize"/> and <see cref="LoadImage(byte[])"/> give it pixels again.
    /// </summary>
    public bool IsReadable => _pixels is not null;

    /// <summary>True when the renderer should drop the CPU pixels once it has uploaded them.</summary>
    internal bool ReleaseAfterUpload { get; private set; }
    public override int Height => _height;

    /// <summary>Counts <see cref="Apply"/> calls; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>True after a change through this class's setters that has not been applied yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// The live pixel store for fast paths. Writes through it are not tracked: call
    /// <see cref="Apply"/> afterwards.
    /// </summary>
    public Span<Color32> Pixels => Live;

    /// <summary>The live pixel store as RGBA bytes (four per pixel, bottom row first).</summary>
    public Span<byte> GetRawData() => MemoryMarshal.AsBytes(Live.AsSpan());

    public Color GetPixel(int x, int y) => Live[Index(x, y)];

    public Color32 GetPixel32(int x, int y) => Live[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public void SetPixel32(int x, int y, Color32 color)
    {
        Live[Index(x, y)] = color;
        IsDirty = true;
    }

    /// <summary>
    /// Samples at normalised coordinates (0,0 is the bottom-left corner, 1,1 the top-right)
    /// between the four nearest texel centres, honouring <see cref="Texture.WrapMode"/>.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        Color32[] px = Live;
        float fx = u * _width - 0.5f;
        float fy = v * _height - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        Color c00 = px[WrapIndex(x0, y0)];
        Color c10 = px[WrapIndex(x0 + 1, y0)];
        Color c01 = px[WrapIndex(x0, y0 + 1)];
        Color c11 = px[WrapIndex(x0 + 1, y0 + 1)];
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    public Color[] GetPixels() => GetPixels(0, 0, _width, _height);

    /// <summary>A copy of the block with its bottom-left corner at (x, y), bottom row first.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
        {
            ReadOnlySpan<Color32> src = Live.AsSpan((y + row) * _width + x, blockWidth);
            Span<Color> dst = result.AsSpan(row * blockWidth, blockWidth);
            for (int i = 0; i < src.Length; i++)
                dst[i] = src[i];
        }
        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> colors) => SetPixels(0, 0, _width, _height, colors);

    /// <summary>Writes a block with its bottom-left corner at (x, y); colours are clamped to 0…1.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        CheckLength(colors.Length, blockWidth, blockHeight);
        for (int row = 0; row < blockHeight; row++)
        {
            ReadOnlySpan<Color> src = colors.Slice(row * blockWidth, blockWidth);
            Span<Color32> dst = Live.AsSpan((y + row) * _width + x, blockWidth);
            for (int i = 0; i < src.Length; i++)
                dst[i] = src[i];
        }
        IsDirty = true;
    }

    public Color32[] GetPixels32() => (Color32[])Live.Clone();

    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color32[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            Live.AsSpan((y + row) * _width + x, blockWidth).CopyTo(result.AsSpan(row * blockWidth));
        return result;
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors) => SetPixels32(0, 0, _width, _height, colors);

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color32> colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        CheckLength(colors.Length, blockWidth, blockHeight);
        for (int row = 0; row < blockHeight; row++)
            colors.Slice(row * blockWidth, blockWidth).CopyTo(Live.AsSpan((y + row) * _width + x));
        IsDirty = true;
    }

    public void Fill(Color32 color)
    {
        Live.AsSpan().Fill(color);
        IsDirty = true;
    }

    /// <summary>Changes the size and clears every pixel to transparent black; nothing is resampled.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        ReleaseAfterUpload = false;
        if (_pixels is not null && width * height == _pixels.Length)
            _pixels.AsSpan().Clear();
        else
            _pixels = new Color32[width * height];
        _width = width;
        _height = height;
        IsDirty = true;
    }

    /// <summary>As <see cref="Resize"/>: new size, every pixel transparent black. True when the size is valid.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width < 1 || height < 1 || (long)width * height > Array.MaxLength) return false;
        Resize(width, height);
        return true;
    }

    internal void MarkDirty() => IsDirty = true;

    /// <summary>
    /// Copies a block of a render texture into this texture at (destX, destY) through the
    /// engine's renderer (the rect has its origin at the bottom-left). Call <see cref="Apply"/>
    /// afterwards to show the pixels.
    /// </summary>
    public void ReadPixels(RenderTexture source, PixelRect rect, int destX = 0, int destY = 0)
    {
        if (!Engine.Current.HasServices) throw new InvalidOperationException("No renderer is installed: reading pixels needs a host.");
        Engine.Current.Services.Renderer.ReadPixels(source, rect, this, destX, destY);
    }

    /// <summary>A new texture of the render texture's size holding its pixels (read through the engine's renderer).</summary>
    public static Texture2D FromRenderTexture(RenderTexture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var texture = new Texture2D(source.Width, source.Height) { Name = source.Name };
        texture.ReadPixels(source, new PixelRect(0, 0, source.Width, source.Height));
        texture.Apply();
        return texture;
    }

    /// <summary>A new texture with this one's pixels resampled bilinearly to the given size.</summary>
    public Texture2D Scaled(int width, int height)
    {
        var result = new Texture2D(width, height)
        {
            Name = Name,
            FilterMode = FilterMode,
            WrapMode = WrapMode,
        };
        ResizeBilinear(Live, _width, _height, result.Live, width, height);
        return result;
    }

    /// <summary>
    /// Resamples with texel centres aligned (pixel i covers i…i+1) and edges clamped. Halving is
    /// an exact 2×2 average; shrinking by more than that skips source pixels, as bilinear does.
    /// </summary>
    public static void ResizeBilinear(ReadOnlySpan<Color32> source, int sourceWidth, int sourceHeight,
        Span<Color32> destination, int width, int height)
    {
        CheckSize(sourceWidth, sourceHeight);
        CheckSize(width, height);
        if (source.Length != sourceWidth * sourceHeight)
            throw new ArgumentException($"Expected {sourceWidth * sourceHeight} source pixels, got {source.Length}.", nameof(source));
        if (destination.Length != width * height)
            throw new ArgumentException($"Expected {width * height} destination pixels, got {destination.Length}.", nameof(destination));

        var x0 = new int[width];
        var x1 = new int[width];
        var tx = new float[width];
        SampleSteps(sourceWidth, width, x0, x1, tx);
        var y0 = new int[height];
        var y1 = new int[height];
        var ty = new float[height];
        SampleSteps(sourceHeight, height, y0, y1, ty);

        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<Color32> rowA = source.Slice(y0[y] * sourceWidth, sourceWidth);
            ReadOnlySpan<Color32> rowB = source.Slice(y1[y] * sourceWidth, sourceWidth);
            Span<Color32> dst = destination.Slice(y * width, width);
            float fy = ty[y];
            for (int x = 0; x < width; x++)
            {
                Color32 a = rowA[x0[x]], b = rowA[x1[x]], c = rowB[x0[x]], d = rowB[x1[x]];
                float fx = tx[x];
                dst[x] = new Color32(
                    Blend(a.r, b.r, c.r, d.r, fx, fy),
                    Blend(a.g, b.g, c.g, d.g, fx, fy),
                    Blend(a.b, b.b, c.b, d.b, fx, fy),
                    Blend(a.a, b.a, c.a, d.a, fx, fy));
            }
        }
    }

    /// <summary>Marks the CPU pixels as the ones to show; the renderer uploads them before the next draw.</summary>
    public void Apply() => Apply(makeNoLongerReadable: false);

    /// <summary>
    /// As <see cref="Apply()"/>; with <paramref name="makeNoLongerReadable"/> the renderer drops
    /// the CPU pixels once it has uploaded them, for pictures that are only ever drawn. A
    /// renderer that never uploads (headless) keeps them.
    /// </summary>
    public void Apply(bool makeNoLongerReadable)
    {
        _ = Live;
        Version++;
        IsDirty = false;
        ReleaseAfterUpload = makeNoLongerReadable;
    }

    /// <summary>Called by the renderer after an upload of a texture applied as no longer readable.</summary>
    internal void ReleasePixels()
    {
        if (!ReleaseAfterUpload) return;
        _pixels = null;
        ReleaseAfterUpload = false;
    }

    private Color32[] Live => _pixels ?? throw new InvalidOperationException(
        $"The texture '{Name}' is no longer readable: its pixels were released after the upload.");

    public byte[] EncodeToPNG(PngEncoderOptions? options = null) => PngEncoder.Encode(Live, _width, _height, options);

    /// <summary>Decodes PNG, JPEG or BMP data into a new texture; throws <see cref="ImageDecodeException"/>.</summary>
    public static Texture2D LoadImage(byte[] data, ImageDecodeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return TryDecode(data, out Texture2D? texture, out ImageDecodeException? error, options) ? texture : throw error;
    }

    /// <summary>
    /// Replaces this texture's size and pixels with decoded PNG, JPEG or BMP data and applies
    /// them. False (texture unchanged) when the data cannot be decoded.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryDecode(data, out Texture2D? decoded, out _)) return false;
        _pixels = decoded._pixels;
        _width = decoded._width;
        _height = decoded._height;
        Apply();
        return true;
    }

    // Decoder messages quote bytes from the file; a damaged file must not put control characters on a terminal.
    private static string Printable(string text) =>
        string.Create(text.Length, text, (span, t) =>
        {
            for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
        });

    public static bool TryDecode(byte[] data,
        [NotNullWhen(true)] out Texture2D? texture,
        [NotNullWhen(false)] out ImageDecodeException? error,
        ImageDecodeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        options ??= ImageDecodeOptions.Default;
        texture = null;
        error = null;

        if (data.Length == 0)
        {
            error = new ImageDecodeException(ImageDecodeFailure.Empty, "The image data is empty.");
            return false;
        }
        string? format = SniffFormat(data);
        if (format is null)
        {
            error = new ImageDecodeException(ImageDecodeFailure.UnknownFormat, "The image data is not PNG, JPEG or BMP.");
            return false;
        }

        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            info = null;
        }
        if (info is not { } header || header.Width <= 0 || header.Height <= 0)
        {
            error = new ImageDecodeException(ImageDecodeFailure.Corrupt, $"The {format} header is unreadable.");
            return false;
        }
        if (header.Width > options.MaxDimension || header.Height > options.MaxDimension ||
            (long)header.Width * header.Height > options.MaxPixelCount)
        {
            error = new ImageDecodeException(ImageDecodeFailure.TooLarge,
                $"The {format} image is {header.Width}×{header.Height}, more than the allowed {options.MaxDimension} per side or {options.MaxPixelCount} pixels.")
            {
                ImageWidth = header.Width,
                ImageHeight = header.Height,
            };
            return false;
        }

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = new ImageDecodeException(ImageDecodeFailure.Corrupt, $"The {format} data is corrupt: {Printable(e.Message)}", e);
            return false;
        }
        if (result is null || result.Data is null || result.Width != header.Width || result.Height != header.Height ||
            result.Data.Length < result.Width * result.Height * 4)
        {
            error = new ImageDecodeException(ImageDecodeFailure.Corrupt, $"The {format} data is corrupt.");
            return false;
        }

        // The decoder yields the top row first; textures keep the bottom row first.
        var decoded = new Texture2D(result.Width, result.Height);
        ReadOnlySpan<Color32> rows = MemoryMarshal.Cast<byte, Color32>(result.Data.AsSpan(0, result.Width * result.Height * 4));
        for (int y = 0; y < result.Height; y++)
            rows.Slice((result.Height - 1 - y) * result.Width, result.Width).CopyTo(decoded.Live.AsSpan(y * result.Width));
        texture = decoded;
        return true;
    }

    private static string? SniffFormat(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[137, 80, 78, 71, 13, 10, 26, 10]))
            return "PNG";
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
            return "JPEG";
        if (data.StartsWith("BM"u8))
            return "BMP";
        return null;
    }

    private static void SampleSteps(int sourceSize, int size, int[] i0, int[] i1, float[] t)
    {
        float scale = (float)sourceSize / size;
        for (int i = 0; i < size; i++)
        {
            float f = Math.Clamp((i + 0.5f) * scale - 0.5f, 0f, sourceSize - 1);
            int lo = Math.Min((int)f, sourceSize - 1);
            i0[i] = lo;
            i1[i] = Math.Min(lo + 1, sourceSize - 1);
            t[i] = f - lo;
        }
    }

    private static byte Blend(byte a, byte b, byte c, byte d, float tx, float ty)
    {
        float top = a + (b - a) * tx;
        float bottom = c + (d - c) * tx;
        return (byte)(top + (bottom - top) * ty + 0.5f);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(x < 0 || x >= _width ? nameof(x) : nameof(y),
                $"Pixel ({x}, {y}) lies outside the {_width}×{_height} texture.");
        return y * _width + x;
    }

    private int WrapIndex(int x, int y)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % _width) + _width) % _width;
            y = ((y % _height) + _height) % _height;
        }
        else
        {
            x = Math.Clamp(x, 0, _width - 1);
            y = Math.Clamp(y, 0, _height - 1);
        }
        return y * _width + x;
    }

    private void CheckBlock(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 ||
            (long)x + blockWidth > _width || (long)y + blockHeight > _height)
            throw new ArgumentException(
                $"Block at ({x}, {y}) of {blockWidth}×{blockHeight} does not fit in the {_width}×{_height} texture.");
    }

    private static void CheckLength(int length, int blockWidth, int blockHeight)
    {
        if (length != blockWidth * blockHeight)
            throw new ArgumentException($"A {blockWidth}×{blockHeight} block needs {blockWidth * blockHeight} colours, got {length}.");
    }

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if ((long)width * height > Array.MaxLength)
            throw new ArgumentException($"A {width}×{height} texture is too large.");
    }
}
