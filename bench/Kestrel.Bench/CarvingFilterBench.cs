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
/// OpenCV's equivalent of the three filters on the same floating-point block as the peer.
/// OpenCV has no mean over distinct colours, so its thresholds come from the plain mean.
/// </summary>
[MedianColumn]
public class CarvingFilterBench
{
    private const int Size = 800;
    private HeadlessHost _host = null!;
    private TextureManipulator _manipulator = null!;
    private Texture2D _picture = null!;
    private Color[] _block = null!;
    private GCHandle _pin;
    private Mat _src = null!, _value = null!, _mask = null!, _filtered = null!, _grey = null!, _greyMatrix = null!;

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

    /// <summary>Our three filters on the block (the lightness filter makes a new array, so the input stays as it is).</summary>
    [Benchmark]
    public Color[] OurFilters() => _manipulator.ExtractDrawing(_block);

    [Benchmark(Baseline = true)]
    public Mat OpenCvFilters()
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
        _host.Dispose();
    }
}
