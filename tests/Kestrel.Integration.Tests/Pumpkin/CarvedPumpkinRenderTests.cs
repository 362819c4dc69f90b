using System.Numerics;
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Pumpkin;

[Collection(DisplayCollection.Name)]
public sealed class CarvedPumpkinRenderTests(DisplayFixture display)
{
    private const int Size = 320;

    /// <summary>Set to a folder to keep the renders for a look.</summary>
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("KESTREL_PUMPKIN_SHOTS");

    [DisplayFact]
    public void The_drawing_is_cut_through_the_skin_and_the_inside_glows_through() => display.WithStage((host, stage) =>
    {
        var (camera, parts) = Scene(host, stage);
        var uncut = Shoot(camera, "uncut");
        parts.Update.UpdatePumpkinDrawing(SampleDrawing.Face());
        host.RunFrame(1.0 / 60.0); // the layers split by the drawing before the frame draws
        var carved = Shoot(camera, "carved");

        var eye = ScreenOf(camera, parts, SampleDrawing.LeftEye);
        var skin = ScreenOf(camera, parts, SampleDrawing.Skin);
        // The uncut skin is the same either side; the eye, skin before, is bright warm light now.
        Assert.True(Brightness(uncut, eye) < Brightness(carved, eye) - 40, $"eye {uncut.GetPixel32(eye.X, eye.Y)} → {carved.GetPixel32(eye.X, eye.Y)}");
        var glow = carved.GetPixel32(eye.X, eye.Y);
        Assert.True(glow.r > 200 && glow.r >= glow.b + 80, $"glow {glow}");
        Stage.Near(uncut.GetPixel32(skin.X, skin.Y), carved.GetPixel32(skin.X, skin.Y), 3, "skin");
        UniformHygiene.ResetStandard(stage);
    });

    [DisplayFact]
    public void Styles_render_for_a_look() => display.WithStage((host, stage) =>
    {
        var (camera, parts) = Scene(host, stage);
        parts.Update.UpdatePumpkinDrawing(SampleDrawing.Face());
        var selection = parts.Selection;
        for (int i = 0; i < PumpkinCatalog.Exteriors.Length; i++)
        {
            selection.ExteriorStyleChange(i);
            if (i < PumpkinCatalog.Interiors.Length) selection.InteriorStyleChange(i);
            if (i < PumpkinCatalog.HeadAccessories.Length) selection.HeadAccessoryChange(i);
            if (i < PumpkinCatalog.BodyAccessories.Length) selection.BodyAccessoryChange(i);
            if (i < PumpkinCatalog.TrailAccessories.Length) selection.TrailAccessoryChange(i);
            host.RunFrame(1.0 / 60.0);
            var shot = Shoot(camera, $"style-{i}-{PumpkinCatalog.Exteriors[i].Name}");
            // Something of the pumpkin fills the middle of the view whatever the style.
            Assert.NotEqual(new Color32(40, 44, 60, 255), shot.GetPixel32(Size / 2, Size / 2));
        }
        // Three-quarter views: the wall of the cut shows.
        camera.Node.LocalPosition = new Vector3(-0.35f, 0.3f, -0.42f);
        camera.Node.LookAt(parts.Model.Position);
        Shoot(camera, "three-quarter");
        selection.ExteriorStyleRemove();
        selection.InteriorStyleRemove();
        selection.HeadAccessoryRemove();
        selection.BodyAccessoryRemove();
        selection.TrailAccessoryRemove();
        host.RunFrame(1.0 / 60.0);
        camera.Node.LocalPosition = new Vector3(0.28f, 0.1f, -0.3f);
        camera.Node.LookAt(parts.Model.Position + new Vector3(0, 0.02f, -0.1f));
        Shoot(camera, "close-up");
        UniformHygiene.ResetStandard(stage);
    });

    /// <summary>
    /// Skins draw with cheaper builds of the pumpkin shader (no branches, no picture, and for a
    /// low glossiness the highlight per vertex); the whole shader, everything per pixel, is
    /// what each must look like. -1 is the default skin, the rest the tray's exterior styles.
    /// </summary>
    [DisplayTheory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_skin_looks_as_the_whole_shader_draws_it(int style) => display.WithStage((host, stage) =>
    {
        var (camera, parts) = Scene(host, stage, size: 480);
        parts.Update.UpdatePumpkinDrawing(SampleDrawing.Face());
        if (style >= 0) parts.Selection.ExteriorStyleChange(style);
        host.RunFrame(1.0 / 60.0);
        // Still candle light, so the two pictures differ only by the skin's shading.
        foreach (var layer in parts.Model.GetComponentsInChildren<MeshRenderer>()) layer.sharedMaterial?.SetFloat("_Flicker", 0f);
        // A three-quarter view up close: the highlight over the ribs, the mottling and a cut's wall.
        camera.Node.LocalPosition = new Vector3(-0.2f, 0.22f, -0.36f);
        camera.Node.LookAt(parts.Model.Position);
        host.RunFrame(1.0 / 60.0);
        var skin = parts.Body.sharedMaterial!;
        Assert.NotEqual(PumpkinMaterials.PumpkinShader, skin.ShaderName);
        var cheap = Shoot(camera, $"skin-{style}-own");

        skin.ShaderName = PumpkinMaterials.PumpkinShader;
        host.RunFrame(1.0 / 60.0); // the cutting part follows the material
        var whole = Shoot(camera, $"skin-{style}-whole");
        double psnr = PumpkinPsnr(whole, cheap);
        Assert.True(psnr >= 45, $"{skin.Name} ({skin.GetFloat("_Glossiness")} gloss): {psnr:F1} dB from the whole shader");
        UniformHygiene.ResetStandard(stage);
    });

    /// <summary>Peak signal to noise over the pixels the pumpkin covers in either picture.</summary>
    private static double PumpkinPsnr(Texture2D expected, Texture2D actual)
    {
        var background = new Color32(40, 44, 60, 255);
        double squares = 0;
        long count = 0;
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
            {
                Color32 e = expected.GetPixel32(x, y), a = actual.GetPixel32(x, y);
                if (e.Equals(background) && a.Equals(background)) continue;
                squares += Sq(e.r - a.r) + Sq(e.g - a.g) + Sq(e.b - a.b);
                count += 3;
            }
        Assert.True(count > expected.Width * expected.Height / 4 * 3, "the pumpkin fills the view");
        double mse = squares / count;
        return mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse);

        static double Sq(int d) => (double)d * d;
    }

    private static (Camera Camera, PumpkinParts Parts) Scene(Kestrel.Platform.Desktop.Hosting.DesktopHost host, Node stage, int size = Size)
    {
        var parts = PumpkinContent.Build(stage);
        // Standing as the spawn leaves it on the box: on the ground, carved side towards the camera.
        parts.Setup.LocalPosition = new Vector3(0, PumpkinContent.RestHeight(PumpkinContent.DefaultSize), 0);
        parts.Setup.LocalRotation = Kestrel.Platform.Mathematics.MathX.Euler(0f, Kestrel.Carving.Content.Animation.PumpkinSpawnClip.FacingYaw, 0f);
        var cameraNode = new Node("Camera", stage) { LocalPosition = new Vector3(0, 0.17f, -0.62f) };
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.targetTexture = new RenderTexture(size, size) { Name = "Pumpkin" };
            c.clearColor = new Color(40 / 255f, 44 / 255f, 60 / 255f);
            c.fieldOfView = 40f;
        });
        cameraNode.LookAt(parts.Model.Position);
        // Lit as the main scene lights AR content.
        new Node("Sun", stage) { LocalEulerAngles = new Vector3(50f, -30f, 0f) }
            .AddComponent<Light>(l => l.intensity = 1f);
        host.RunFrame(1.0 / 60.0); // Start: the customizations hand out their default materials
        return (camera, parts);
    }

    private static Texture2D Shoot(Camera camera, string name)
    {
        var shot = Stage.Capture(camera);
        if (ShotFolder is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, $"pumpkin-{name}.png"), shot.EncodeToPNG());
        }
        return shot;
    }

    /// <summary>Where a pixel of the drawing lands on screen: the block spans the carve area on the front.</summary>
    private static (int X, int Y) ScreenOf(Camera camera, PumpkinParts parts, (int X, int Y) texel)
    {
        var p = CarveMapping.BlockToObject(new Vector2((texel.X + 0.5f) / SampleDrawing.Width, (texel.Y + 0.5f) / SampleDrawing.Height), PumpkinMaterials.CarveArea);
        // On the body's front: step in from the front until the surface.
        var body = parts.Body.Node;
        var world = body.TransformPoint(new Vector3(p.X, p.Y, -0.4f));
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, (int)screen.Y);
    }

    private static int Brightness(Texture2D shot, (int X, int Y) at)
    {
        var c = shot.GetPixel32(at.X, at.Y);
        return (c.r + c.g + c.b) / 3;
    }
}
