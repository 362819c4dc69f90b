/*
 * Builds small scenes, renders them for real and checks chosen pixels of what the capture and scan
 * code makes of them. The first test takes a photo with CaptureMedia, decodes the PNG it leaves in
 * the cache and compares that file with the gallery's copy. The second sends a camera render
 * through the scan's texture manipulator and samples the carving pattern that comes out. Both hang
 * their nodes under the stage from WithStage and run a frame before capturing; the temporary
 * folder and the filters are released in finally blocks, so a failed assertion does not leave them
 * behind.
 */
using System.Numerics;
using Kestrel.Capture;
using Kestrel.Carving.Content.Scan;
using Kestrel.Carving.Scan;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Media;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Media;
using Kestrel.Platform.Rendering;
using StbImageSharp;

namespace Kestrel.Integration.Tests.Image;

[Collection(DisplayCollection.Name)]
public sealed class PhotoTests(DisplayFixture display)
{
    /// <summary>
    /// The material is unlit, so no light alters the colour and the pixel checks can expect it as
    /// given.
    /// </summary>
    private static Node Cube(Node stage, Vector3 position, Color color, int layer, float size = 1f)
    {
        var node = new Node("Cube", stage) { LocalPosition = position, Layer = layer };
        node.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Box(new Vector3(size)));
        node.AddComponent<MeshRenderer>(r => r.sharedMaterials = [new Material(ShaderNames.Unlit) { color = color }]);
        return node;
    }

    /// <summary>
    /// Alpha gets no tolerance and must be 255. The differences are ints, so they cannot wrap: with
    /// the default tolerance a red of 252 passes for 255 and 251 fails.
    /// </summary>
    private static void Near(byte r, byte g, byte b, ReadOnlySpan<byte> rgba, int tolerance = 3, string where = "")
    {
        bool ok = Math.Abs(rgba[0] - r) <= tolerance && Math.Abs(rgba[1] - g) <= tolerance && Math.Abs(rgba[2] - b) <= tolerance && rgba[3] == 255;
        Assert.True(ok, $"expected ({r}, {g}, {b}, 255), got ({rgba[0]}, {rgba[1]}, {rgba[2]}, {rgba[3]}) {where}");
    }

    [DisplayFact]
    public void A_photo_of_the_scene_is_a_full_hd_png_in_the_cache_and_the_gallery_without_the_controls() => display.WithStage((host, stage) =>
    {
        string dir = Directory.CreateTempSubdirectory("kestrel-photo-it-").FullName;
        try
        {
            host.Services.Gallery = new DesktopGallery(dir);
            host.Services.Cache = new DesktopCacheDirectory(dir);
            var cameraNode = new Node("AR Camera", stage) { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -3) };
            var camera = cameraNode.AddComponent<Camera>(c => c.clearColor = Color.Blue);
            Cube(stage, Vector3.Zero, Color.Red, Layers.Default);
            Cube(stage, new Vector3(0, 0.75f, -1f), Color.Green, Layers.NoCapture, 0.3f);

            var media = new Node("Capture", stage).AddComponent<CaptureMedia>(m =>
            {
                m.albumName = "Kestrel";
                // All bits but NoCapture's are set, so the green cube is on a layer the photo
                // leaves out while the camera's own mask still includes it.
                m.backCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = ~(1 << Layers.NoCapture), reduceTextureSize = true };
                // A fixed clock makes the gallery file's name predictable for the last assertion.
                m.localTime = () => new DateTime(2024, 10, 31, 18, 5, 9);
            });
            host.RunFrame(1.0 / 60.0);
            media.CapturePhoto();

            // The file is read with no further frame run, so CapturePhoto must have written it by
            // the time it returns. The expected width keeps the screen's shape: 1920 × 180 / 390 =
            // 886.15, cut to 886.
            var result = ImageResult.FromMemory(File.ReadAllBytes(media.tempImageFilePath), ColorComponents.RedGreenBlueAlpha);
            // The phone screen is 180 × 390 here, a portrait screen: 1920 on the long side.
            Assert.Equal((886, 1920), (result.Width, result.Height));
            ReadOnlySpan<byte> Pixel(int x, int yFromTop) => result.Data.AsSpan((yFromTop * result.Width + x) * 4, 4);
            Near(255, 0, 0, Pixel(443, 960), where: "centre");
            Near(0, 0, 255, Pixel(5, 5), where: "top-left corner");
            Near(0, 0, 255, Pixel(880, 1914), where: "bottom-right corner");
            // Where the left-out cube would be.
            var p = camera.WorldToViewportPoint(new Vector3(0, 0.75f, -1f));
            // Viewport y grows upwards and the decoded rows run downwards, hence 1 - p.Y. The line
            // of sight through this point rises 0.375 per unit, so it is 0.94 high at the red
            // cube's front face, clear of its top at 0.5, and must meet the blue background.
            Near(0, 0, 255, Pixel((int)(p.X * 886), (int)((1 - p.Y) * 1920)), where: "the control's place");

            // Taking the photo must leave the camera as it was, with neither the capture's layer
            // mask nor its render target still set.
            Assert.Equal(~0, camera.cullingMask);
            Assert.Null(camera.targetTexture);
            Assert.Equal(File.ReadAllBytes(media.tempImageFilePath),
                File.ReadAllBytes(Path.Combine(dir, "Pictures", "Kestrel", "DivedavArozadu2024-10-31T18.05.09.png")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    });

    [DisplayFact]
    public void The_carving_pattern_is_cut_out_of_a_real_render_by_the_mask_plane() => display.WithStage((host, stage) =>
    {
        var filters = ScanContent.BuildFilters();
        try
        {
            // Looking straight down at a grey sheet with a dark stripe; the mask plane lies on it.
            var cameraNode = new Node("AR Camera", stage) { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0.6f, 0), LocalRotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ) };
            cameraNode.AddComponent<Camera>(c => (c.clearColor, c.cullingMask) = (Color.Blue, ~(1 << Layers.OffscreenOnly)));
            var sheet = new Node("Sheet", stage);
            sheet.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Plane(0.18f, 0.24f));
            sheet.AddComponent<MeshRenderer>(r => r.sharedMaterials = [new Material(ShaderNames.Unlit) { color = new Color(0.8f, 0.8f, 0.8f) }]);
            // Raised by 0.001 so that the stripe and the sheet do not compete for the same depth.
            var stripe = new Node("Stripe", stage) { LocalPosition = new Vector3(0, 0.001f, 0) };
            stripe.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Plane(0.02f, 0.24f));
            stripe.AddComponent<MeshRenderer>(r => r.sharedMaterials = [new Material(ShaderNames.Unlit) { color = new Color(0.1f, 0.1f, 0.1f) }]);
            var guide = ScanGuideBuilder.Build(stage, new DrawingAreaLayout { offset = Vector3.Zero });

            var cameraSource = new CameraTextureSourceFactory { layerMask = ~(1 << Layers.OffscreenOnly) }.Create();
            var manipulator = ScanContent.CreateTextureManipulatorFactory(guide.MaskPlane).Create();
            host.RunFrame(1.0 / 60.0);
            var pattern = manipulator.GetProcessedTexture(cameraSource.GetTexture())!;

            Rect rect = new WorldToScreenConvertor(guide.MaskPlane).GetRect();
            int w = (int)rect.width, h = (int)rect.height;
            // The drawing block sits in the middle of the pattern. With w = 100 and h = 60 the
            // pattern is 300 × 120 and the block covers x 100 to 199 and y 30 to 89; the samples
            // below are then (150, 60) on the stripe, (125, 60) on the sheet and (101, 60) at the
            // block's left edge.
            Assert.Equal((3 * w, 2 * h), (pattern.Width, pattern.Height));
            // The stripe is carved black; the sheet and the masked-out margin end up as the same light grey.
            Color32 centre = pattern.GetPixel32(w + w / 2, h / 2 + h / 2);
            Color32 sheetPixel = pattern.GetPixel32(w + w / 4, h / 2 + h / 2);
            Color32 margin = pattern.GetPixel32(w + 1, h / 2 + h / 2);
            Assert.Equal(new Color32(0, 0, 0, 255), centre);
            // The sheet's 0.8 is 204 in 8 bits; the check asks for a neutral grey above 150 and
            // does not pin the exact shade.
            Assert.True(sheetPixel.r > 150 && sheetPixel.r == sheetPixel.g && sheetPixel.g == sheetPixel.b, sheetPixel.ToString());
            Assert.Equal(sheetPixel, margin);
            // This point lies in the left third, outside the block, where the pattern must be
            // fully transparent.
            Assert.Equal(new Color32(0, 0, 0, 0), pattern.GetPixel32(w / 2, h));
        }
        finally
        {
            EngineObject.Destroy(filters);
        }
    });
}
