using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Content;
using SkiaSharp;

namespace Kestrel.Bench;

/// <summary>
/// PNG encoding of a real 886 × 1920 photo of the simulated room (the carving photo's size):
/// ours at its default settings against SkiaSharp at zlib's default level 6, the standard
/// encoder's default, in the same run. The sizes are printed at set-up. Needs a display (run
/// under xvfb-run).
/// </summary>
[MedianColumn]
public class PngBench
{
    private Color32[] _photo = null!;
    private SKBitmap _bitmap = null!;
    private readonly SKPngEncoderOptions _skia = new(SKPngEncoderFilterFlags.AllFilters, 6);

    [GlobalSetup]
    public void Setup()
    {
        using (var app = new SimulatorApp(new SimulatorOptions { Audio = false, TargetFps = 0, Hidden = true, WindowWidth = 800, WindowHeight = 600 }))
        {
            app.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = app.PrintLibrary, AutomaticLoad = false }));
            for (int i = 0; i < 30; i++) app.RunFrame(1.0 / 60.0);
            var camera = Camera.main ?? throw new InvalidOperationException("no AR camera");
            var target = new RenderTexture(886, 1920);
            camera.targetTexture = target;
            camera.Render();
            camera.targetTexture = null;
            _photo = Texture2D.FromRenderTexture(target).GetPixels32();
        }
        // Skia takes the top row first.
        _bitmap = new SKBitmap(new SKImageInfo(886, 1920, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var rows = MemoryMarshal.AsBytes(_photo.AsSpan());
        var dst = _bitmap.GetPixelSpan();
        for (int y = 0; y < 1920; y++)
            rows.Slice((1919 - y) * 886 * 4, 886 * 4).CopyTo(dst.Slice(y * 886 * 4, 886 * 4));
        Console.WriteLine($"// PNG sizes: ours {Ours().Length} bytes, ours on one thread {OursOneThread().Length} bytes, SkiaSharp zlib 6 {Skia().Length} bytes");
    }

    [Benchmark]
    public byte[] Ours() => PngEncoder.Encode(_photo, 886, 1920);

    [Benchmark]
    public byte[] OursOneThread() => PngEncoder.Encode(_photo, 886, 1920, new PngEncoderOptions { MaxDegreeOfParallelism = 1 });

    [Benchmark(Baseline = true)]
    public byte[] Skia()
    {
        using var pixmap = _bitmap.PeekPixels() ?? throw new InvalidOperationException("no pixels");
        using var data = pixmap.Encode(_skia) ?? throw new InvalidOperationException("Skia could not encode");
        return data.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _bitmap.Dispose();
}
