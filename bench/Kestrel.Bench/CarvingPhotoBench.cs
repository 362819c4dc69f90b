/*
 * Times a photo capture through CaptureMedia, and two ways of writing the same photo to a PNG
 * file. Setup points the gallery and cache at a temporary folder, assembles the scene with a
 * pumpkin in front of the camera, and takes one photo. Its pixels stay in _photo for OurPngFile,
 * while _raylibImage points into that same pinned array, so both writers encode identical data.
 * EmptyGallery clears the album between iterations, and Cleanup releases the pin before the folder
 * goes.
 */
using Kestrel.Carving;
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using Kestrel.Shell.Content;
using Raylib_cs;
using Color = Kestrel.Platform.Rendering.Color;
using Material = Kestrel.Platform.Rendering.Material;
using Image = Raylib_cs.Image;

namespace Kestrel.Bench;

/// <summary>
/// One carving photo end to end on the simulated phone (720 × 1560, so 886 × 1920 with the
/// full-HD reduction): the off-screen render of the room and a pumpkin, read-back, PNG, the
/// temporary file and the gallery copy; and our PNG file writing against Raylib's own PNG
/// export of the same photo. Needs a display (run under xvfb-run).
/// </summary>
[MedianColumn]
public class CarvingPhotoBench
{
    private SimulatorApp _app = null!;
    private CaptureMedia _media = null!;
    private string _dir = null!;
    private Color32[] _photo = null!;
    private GCHandle _pin;
    private Image _raylibImage;
    /// <summary>
    /// Seconds added to the fixed start time; it goes up each time localTime is called, so no two
    /// calls return the same time.
    /// </summary>
    private int _shot;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("kestrel-photo-bench-").FullName;
        _app = new SimulatorApp(new SimulatorOptions { Audio = false, TargetFps = 0, Hidden = true, WindowWidth = 800, WindowHeight = 600 });
        // Both services must be replaced before the first capture, so that the photos land under
        // _dir, where EmptyGallery and Cleanup delete them.
        _app.Services.Gallery = new DesktopGallery(_dir);
        _app.Services.Cache = new DesktopCacheDirectory(_dir);
        _app.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = _app.PrintLibrary, AutomaticLoad = false }));
        for (int i = 0; i < 30; i++) _app.RunFrame(1.0 / 60.0);

        var camera = Camera.main ?? throw new InvalidOperationException("no AR camera");
        var pumpkin = new Node("Pumpkin") { Position = camera.Node.Position + camera.Node.Forward * 0.8f };
        pumpkin.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.LobedSphere(0.15f, 8, 0.03f));
        pumpkin.AddComponent<MeshRenderer>(r => r.sharedMaterials = [new Material(ShaderNames.Lit) { color = new Color(0.95f, 0.45f, 0.05f) }]);

        var start = new DateTime(2024, 10, 31, 18, 0, 0);
        _media = new Node("Capture").AddComponent<CaptureMedia>(m =>
        {
            m.albumName = "Kestrel";
            // The mask is the complement of three layer bits, so the photo camera keeps every
            // layer except UI, NoCapture and Mask.
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory
            {
                layerMask = ~((1 << Layers.UI) | (1 << Layers.NoCapture) | (1 << CarvingLayers.Mask)),
                reduceTextureSize = true,
            };
            // A new name for every photo, so the gallery never searches for a free suffix.
            m.localTime = () => start.AddSeconds(_shot++);
        });
        _app.RunFrame(1.0 / 60.0);
        _media.CapturePhoto();
        var shot = _media.backCameraViewTextureSource!.GetTexture();
        // OurPngFile passes 886 and 1920 as constants, so a photo of another size must stop the
        // run here. The width follows from the height: 720 × 1920 / 1560 = 886.15, cut to 886.
        if ((shot.Width, shot.Height) != (886, 1920)) throw new InvalidOperationException($"photo is {shot.Width}x{shot.Height}");

        _photo = shot.GetPixels32();
        // _raylibImage holds a raw address, so the collector must not move the array until Cleanup
        // frees the handle.
        _pin = GCHandle.Alloc(_photo, GCHandleType.Pinned);
        unsafe
        {
            _raylibImage = new Image
            {
                Data = (void*)_pin.AddrOfPinnedObject(),
                Width = shot.Width,
                Height = shot.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
    }

    [Benchmark]
    public void CarvingPhoto() => _media.CapturePhoto();

    [Benchmark]
    public void OurPngFile() => File.WriteAllBytes(Path.Combine(_dir, "ours.png"), PngEncoder.Encode(_photo, 886, 1920));

    [Benchmark(Baseline = true)]
    public bool RaylibExportImage() => Raylib.ExportImage(_raylibImage, Path.Combine(_dir, "raylib.png"));

    /// <summary>
    /// Runs outside the timed part, after iterations of the PNG benchmarks too. Those create no
    /// album, hence the existence check: deleting a missing folder would throw.
    /// </summary>
    [IterationCleanup]
    public void EmptyGallery()
    {
        string album = Path.Combine(_dir, "Pictures", "Kestrel");
        if (Directory.Exists(album)) Directory.Delete(album, recursive: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pin.Free();
        _app.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
