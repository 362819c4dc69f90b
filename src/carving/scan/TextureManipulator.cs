using System.Numerics;
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Scan;

/// <summary>
/// Turns a camera picture into the carving pattern: cuts out the mask plane's screen rectangle,
/// whitens what lies outside the mask's shape, runs the filter stack and centres the result in
/// a transparent texture three times as wide and twice as high. The result texture is reused.
/// </summary>
public sealed class TextureManipulator
{
    public const int PaddingMultiplierX = 3;
    public const int PaddingMultiplierY = 2;

    public EditingMode[] processingStack;
    public readonly WorldToScreenConvertor? worldToScreenConvertor;
    public readonly ITextureSource? maskTexSource;
    /// <summary>Every result is written here; textures cannot be empty, so it starts at one transparent pixel.</summary>
    public readonly Texture2D paddedTexture = new(1, 1) { Name = "carving pattern" };

    private (int, int, int, int, int, int) _lastLayout;
    private int _lastVersion = -1;
    private Color[]? _cutOutBuffer;
    private Color[]? _filtered;

    public TextureManipulator(ITextureSource? maskTextureSource, Node? maskPlane, EditingMode[] editingModes)
    {
        maskTexSource = maskTextureSource;
        processingStack = editingModes;
        if (maskPlane is not null) worldToScreenConvertor = new WorldToScreenConvertor(maskPlane);
    }

    /// <summary>Whether the last pattern made holds a drawing rather than blank paper or noise.</summary>
    public bool LastHasDrawing { get; private set; }

    /// <summary>
    /// The carving pattern of a camera picture (in screen pixels), always <see cref="paddedTexture"/>;
    /// null when nothing of the drawing area is on the picture (the last pattern is then left as it was).
    /// </summary>
    public Texture2D? GetProcessedTexture(Texture2D cameraFeedTexture)
    {
        ColorsRect? block = GetDrawingAreaTex(cameraFeedTexture);
        if (block is null) return null;
        float spread = DrawingPresence.LuminanceSpread(block.Colors);
        block.Colors = ExtractDrawing(block.Colors);
        LastHasDrawing = DrawingPresence.HasStrokes(spread, block.Colors, block.Width, block.Height);
        return GetPaddedTexture(block);
    }

    /// <summary>Side of the coarse luminance map that <see cref="DrawingSignature"/> makes.</summary>
    public const int SignatureSize = 8;

    /// <summary>The mean luminance of the drawing area's cut-out in an 8 × 8 grid; null when nothing is cut.</summary>
    public float[]? DrawingSignature(Texture2D cameraFeedTexture)
    {
        var block = GetDrawingAreaTex(cameraFeedTexture);
        if (block is null) return null;
        int w = block.Width, h = block.Height;
        var sums = new float[SignatureSize * SignatureSize];
        var counts = new int[sums.Length];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int cell = y * SignatureSize / h * SignatureSize + x * SignatureSize / w;
            sums[cell] += block.Colors[y * w + x].Grayscale;
            counts[cell]++;
        }
        for (int i = 0; i < sums.Length; i++) sums[i] = counts[i] > 0 ? sums[i] / counts[i] : 0f;
        return sums;
    }

    /// <summary>The masked cut-out of the mask plane's rectangle (its colours are reused by the next call); null when there is nothing to cut.</summary>
    public ColorsRect? GetDrawingAreaTex(Texture2D cameraFeedTexture)
    {
        if (worldToScreenConvertor is null)
        {
            Log.Error("TextureManipulator::ERROR: no mask plane");
            return null;
        }
        Rect rect = worldToScreenConvertor.GetRect();
        Texture2D? mask = maskTexSource?.GetTexture();
        // The cut-out only lives until the filters have run, so its storage is kept for the next carving.
        var block = CutOut(cameraFeedTexture, rect, mask, _cutOutBuffer);
        if (block is not null) _cutOutBuffer = block.Colors;
        return block;
    }

    /// <summary>
    /// The block of <paramref name="picture"/> at floor(rect), with every pixel whose mask pixel
    /// is not opaque white made opaque white; no mask keeps the whole block. A rectangle reaching
    /// past the picture is cut to it (logged); null when nothing is left.
    /// </summary>
    public static ColorsRect? CutOut(Texture2D picture, Rect rect, Texture2D? mask) => CutOut(picture, rect, mask, null);

    /// <summary>As <see cref="CutOut(Texture2D, Rect, Texture2D?)"/>, writing into <paramref name="reuse"/> when it has the right length.</summary>
    private static ColorsRect? CutOut(Texture2D picture, Rect rect, Texture2D? mask, Color[]? reuse)
    {
        int x = (int)MathF.Floor(rect.x), y = (int)MathF.Floor(rect.y);
        int w = (int)MathF.Floor(rect.width), h = (int)MathF.Floor(rect.height);
        int limitW = Math.Min(picture.Width, mask?.Width ?? int.MaxValue);
        int limitH = Math.Min(picture.Height, mask?.Height ?? int.MaxValue);
        int x0 = Math.Max(x, 0), y0 = Math.Max(y, 0);
        int x1 = (int)Math.Min((long)x + w, limitW), y1 = (int)Math.Min((long)y + h, limitH);
        if (x0 != x || y0 != y || x1 - x0 != w || y1 - y0 != h)
            Log.Error($"TextureManipulator::ERROR: the cut-out {x},{y} {w}x{h} does not lie inside the {limitW}x{limitH} picture; it is cut to fit");
        if (x1 <= x0 || y1 <= y0)
        {
            Log.Error("TextureManipulator::ERROR: nothing of the drawing area is on the picture");
            return null;
        }
        (x, y, w, h) = (x0, y0, x1 - x0, y1 - y0);
        var colors = reuse is not null && reuse.Length == w * h ? reuse : GC.AllocateUninitializedArray<Color>(w * h);
        PixelBlocks.Crop(picture, mask, x, y, w, h, colors);
        return new ColorsRect(colors, new Vector2(w, h));
    }

    /// <summary>
    /// Runs the filter stack in order, each on the previous one's output. Steps before the first
    /// lightness step work in place; from it on the result goes to storage of this manipulator
    /// that the next call reuses, and the input is left as it was.
    /// </summary>
    public Color[] ExtractDrawing(Color[] colors) => FilterChain.Run(processingStack, colors, ref _filtered);

    public static Color[] ManipulationAlgorithm(Color[] colors, EditingMode mode)
    {
        switch (mode)
        {
            case EditingMode.lightness:
                if (IP_Lightness.instance.Alive()) return IP_Lightness.instance!.ProcessPixels(colors);
                break;
            case EditingMode.contrast:
                if (IP_Contrast.instance.Alive()) return IP_Contrast.instance!.ProcessPixels(colors);
                break;
            case EditingMode.blackNwhite:
                if (IP_BlackAndWhite.instance.Alive()) return IP_BlackAndWhite.instance!.ProcessPixels(colors);
                break;
            default:
                return colors;
        }
        FilterChain.Skipped(mode);
        return colors;
    }

    /// <summary>Centres the block in a transparent texture of (multiplier × size), reusing <see cref="paddedTexture"/>.</summary>
    public Texture2D GetPaddedTexture(ColorsRect block, int paddingMultiplierX = PaddingMultiplierX, int paddingMultiplierY = PaddingMultiplierY)
    {
        int w = block.Width, h = block.Height;
        int pw = w * paddingMultiplierX, ph = h * paddingMultiplierY;
        int x0 = (pw - w) / 2, y0 = (ph - h) / 2;
        // The padding is transparent black. A result of the same layout that nobody has changed
        // since (same version, nothing pending) still has clean padding, so only the block is
        // cleared; otherwise Resize clears every pixel.
        bool unchanged = _lastLayout == (pw, ph, x0, y0, w, h) && paddedTexture.Version == _lastVersion && !paddedTexture.IsDirty
                         && paddedTexture.Width == pw && paddedTexture.Height == ph;
        if (!unchanged) paddedTexture.Resize(pw, ph);
        PixelBlocks.Write(paddedTexture, block.Colors, x0, y0, w, h);
        paddedTexture.Apply();
        _lastLayout = (pw, ph, x0, y0, w, h);
        _lastVersion = paddedTexture.Version;
        return paddedTexture;
    }
}
