using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kestrel.Capture;
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;
using OpenCvSharp;
using Color = Kestrel.Platform.Rendering.Color;
using Rect = Kestrel.Platform.Rect;

namespace Kestrel.Bench;

/// <summary>
/// The carving pattern of an 800 × 800 drawing: the whole pipeline (mask rectangle, cut-out with
/// the mask, lightness, contrast and grey, padding to 2400 × 1600), our three filters alone, and
/// OpenCV's equivalent of the three filters as the peer: the fair one on the picture's 8-bit
/// pixels with preallocated Mats (threshold, masked SetTo, per-channel LUT, Transform), on all
/// cores and on one, and the float variant on the same floating-point block as ours. Our mid
/// colour alone shows what the pass before the threshold costs.
/// OpenCV has no mean over distinct colours, so its thresholds come from the plain mean.
/// </summary>
[MedianColumn, MemoryDiagnoser]
public class CarvingFilterBench
{
    private const int Size = 800;
    private HeadlessHost _host = null!;
    private TextureManipulator _manipulator = null!;
    private Texture2D _picture = null!;
    private Color[] _block = null!;
    private GCHandle _pin;
    private Mat _src = null!, _value = null!, _mask = null!, _filtered = null!, _grey = null!, _greyMatrix = null!;
    private Mat _src8 = null!, _r8 = null!, _g8 = null!, _b8 = null!, _value8 = null!, _mask8 = null!, _out8 = null!, _lut8 = null!, _grey8 = null!, _greyMatrix8 = null!;
    private GCHandle _pin8;
    private byte[] _lut = new byte[256 * 4];

    private sealed class FixedSource(Texture2D texture) : ITextureSource
    {
        public Texture2D GetTexture() => texture;
        public int GetWidth() => texture.Width;
        public int GetHeight() => texture.Height;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        (Screen.Width, Screen.Height) = (1000, 1000);
        _host.LoadMainScene("Bench", _ => { });
        var filters = new Node("Filters");
        filters.AddComponent<IP_Lightness>();
        filters.AddComponent<IP_Contrast>();
        filters.AddComponent<IP_BlackAndWhite>();
        var camera = new Node("AR Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 1, 0), Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ) };
        camera.AddComponent<Camera>();

        // Scale the mask plane until its screen rectangle is exactly 800 × 800.
        // Half a pixel off the centre, so the truncated corners can span an even width.
        float halfPixel = 0.5f * MathF.Tan(MathF.PI / 6f) / 500f;
        var plane = new Node("Mask Plane") { Position = new Vector3(halfPixel, 0, halfPixel) };
        var convertor = new WorldToScreenConvertor(plane);
        for (float scale = 0.090f; scale < 0.095f; scale += 0.000002f)
        {
            plane.LocalScale = new Vector3(scale, 1, scale);
            Rect r = convertor.GetRect();
            if (r.width == Size && r.height == Size) break;
        }
        Rect rect = convertor.GetRect();
        if (rect.width != Size || rect.height != Size) throw new InvalidOperationException($"mask rectangle {rect}");

        _picture = Drawing(1000, 1000);
        var mask = new Texture2D(1000, 1000);
        mask.Fill(new Color32(255, 255, 255, 255));
        _manipulator = new TextureManipulator(new FixedSource(mask), plane, [EditingMode.lightness, EditingMode.contrast, EditingMode.blackNwhite]);
        _block = TextureManipulator.CutOut(_picture, rect, mask)!.Colors;

        _pin = GCHandle.Alloc(_block, GCHandleType.Pinned);
        _src = Mat.FromPixelData(Size, Size, MatType.CV_32FC4, _pin.AddrOfPinnedObject());
        _value = new Mat(Size, Size, MatType.CV_32FC1);
        _mask = new Mat(Size, Size, MatType.CV_8UC1);
        _filtered = new Mat(Size, Size, MatType.CV_32FC4);
        _grey = new Mat(Size, Size, MatType.CV_32FC4);
        // The same block as the camera picture holds it: 8 bits per channel.
        var block8 = new Color32[Size * Size];
        for (int i = 0; i < block8.Length; i++) block8[i] = _block[i];
        _pin8 = GCHandle.Alloc(block8, GCHandleType.Pinned);
        _src8 = Mat.FromPixelData(Size, Size, MatType.CV_8UC4, _pin8.AddrOfPinnedObject());
        _r8 = new Mat(Size, Size, MatType.CV_8UC1);
        _g8 = new Mat(Size, Size, MatType.CV_8UC1);
        _b8 = new Mat(Size, Size, MatType.CV_8UC1);
        _value8 = new Mat(Size, Size, MatType.CV_8UC1);
        _mask8 = new Mat(Size, Size, MatType.CV_8UC1);
        _out8 = new Mat(Size, Size, MatType.CV_8UC4);
        _lut8 = new Mat(1, 256, MatType.CV_8UC4);
        _grey8 = new Mat(Size, Size, MatType.CV_8UC4);
        _greyMatrix8 = Mat.FromArray(new float[,] { { 1 / 3f, 1 / 3f, 1 / 3f, 0 }, { 1 / 3f, 1 / 3f, 1 / 3f, 0 }, { 1 / 3f, 1 / 3f, 1 / 3f, 0 }, { 0, 0, 0, 1 } });
        float third = 1f / 3f;
        _greyMatrix = Mat.FromArray(new float[,] { { third, third, third, 0 }, { third, third, third, 0 }, { third, third, third, 0 }, { 0, 0, 0, 1 } });
    }

    /// <summary>A photographed sheet: paper with noise and shading, and dark pen strokes.</summary>
    internal static Texture2D Drawing(int w, int h)
    {
        var t = new Texture2D(w, h);
        var random = new Random(3);
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float shade = 0.8f + 0.15f * x / w - 0.1f * y / h;
                bool stroke = Math.Abs((x - w / 2) * (x - w / 2) + (y - h / 2) * (y - h / 2) - 90000) < 4000 || Math.Abs(x - y) < 6 || (x / 37 + y / 53) % 11 == 0;
                float v = stroke ? 0.12f : shade;
                byte n() => (byte)Math.Clamp((v + (random.NextSingle() - 0.5f) * 0.08f) * 255f, 0, 255);
                px[y * w + x] = new Color32(n(), n(), n(), 255);
            }
        t.Apply();
        return t;
    }

    [Benchmark]
    public Texture2D GetProcessedTexture() => _manipulator.GetProcessedTexture(_picture)!;

    /// <summary>Our three filters on the block (from the lightness step on they write to the manipulator's own result storage, so the input stays as it is).</summary>
    [Benchmark]
    public Color[] OurFilters() => _manipulator.ExtractDrawing(_block);

    /// <summary>Our three filters on one core (the parallel ranges run inline).</summary>
    [Benchmark]
    public Color[] OurFiltersOneThread()
    {
        int previous = PixelParallel.MaxRanges;
        PixelParallel.MaxRanges = 1;
        try { return _manipulator.ExtractDrawing(_block); }
        finally { PixelParallel.MaxRanges = previous; }
    }

    /// <summary>The mid colour of the block alone: the one pass the filters make before the lightness threshold (on one core).</summary>
    [Benchmark]
    public Color MidColor() => Utilities.CalculateImageMidColorValues(_block);

    /// <summary>The fair peer: OpenCV on the 8-bit picture, Mats allocated once.</summary>
    [Benchmark(Baseline = true)]
    public Mat OpenCvFilters8Bit() => OpenCv8Bit();

    [Benchmark]
    public Mat OpenCvFilters8BitOneThread()
    {
        int threads = Cv2.GetNumThreads();
        Cv2.SetNumThreads(1);
        try { return OpenCv8Bit(); }
        finally { Cv2.SetNumThreads(threads); }
    }

    private Mat OpenCv8Bit()
    {
        // Lightness: HSV value = largest channel, thresholded at the mean colour's value.
        Cv2.ExtractChannel(_src8, _r8, 0);
        Cv2.ExtractChannel(_src8, _g8, 1);
        Cv2.ExtractChannel(_src8, _b8, 2);
        Cv2.Max(_r8, _g8, _value8);
        Cv2.Max(_value8, _b8, _value8);
        Scalar mean = Cv2.Mean(_src8);
        Cv2.Threshold(_value8, _mask8, Math.Max(mean.Val0, Math.Max(mean.Val1, mean.Val2)), 255, ThresholdTypes.Binary);
        _out8.SetTo(new Scalar(0, 0, 0, 255));
        _out8.SetTo(new Scalar(255, 51, 153, 255), _mask8);
        // Contrast about the mean by 2.25, clipped, as a per-channel table; alpha passes through.
        Scalar mid = Cv2.Mean(_out8);
        for (int level = 0; level < 256; level++)
        {
            for (int c = 0; c < 3; c++)
                _lut[level * 4 + c] = (byte)Math.Clamp(mid[c] + (level - mid[c]) * 2.25, 0, 255);
            _lut[level * 4 + 3] = (byte)level;
        }
        Marshal.Copy(_lut, 0, _lut8.Data, _lut.Length);
        Cv2.LUT(_out8, _lut8, _out8);
        // Grey: mean of r, g and b.
        Cv2.Transform(_out8, _grey8, _greyMatrix8);
        return _grey8;
    }

    /// <summary>The float variant of the peer: OpenCV on the same floating-point block as ours (4 channels, 13 passes).</summary>
    [Benchmark]
    public Mat OpenCvFiltersFloat()
    {
        // Lightness: HSV value = largest channel, threshold at the mean colour's value.
        Mat[] channels = Cv2.Split(_src);
        Cv2.Max(channels[0], channels[1], _value);
        Cv2.Max(_value, channels[2], _value);
        foreach (var c in channels) c.Dispose();
        Scalar mean = Cv2.Mean(_src);
        Cv2.Compare(_value, Math.Max(mean.Val0, Math.Max(mean.Val1, mean.Val2)), _mask, CmpTypes.GT);
        _filtered.SetTo(new Scalar(0, 0, 0, 1));
        _filtered.SetTo(new Scalar(1, 0.2, 0.6, 1), _mask);
        // Contrast about the mean by 2.25, clipped; alpha passes through.
        Scalar mid = Cv2.Mean(_filtered);
        var mid3 = new Scalar(mid.Val0, mid.Val1, mid.Val2, 0);
        Cv2.Subtract(_filtered, mid3, _filtered);
        Cv2.Multiply(_filtered, new Scalar(2.25, 2.25, 2.25, 1), _filtered);
        Cv2.Add(_filtered, mid3, _filtered);
        Cv2.Min(_filtered, Scalar.All(1), _filtered);
        Cv2.Max(_filtered, Scalar.All(0), _filtered);
        // Grey: mean of r, g and b.
        Cv2.Transform(_filtered, _grey, _greyMatrix);
        return _grey;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _src.Dispose();
        _pin.Free();
        _src8.Dispose();
        _pin8.Free();
        _host.Dispose();
    }
}
