/*
 * Builds a lit scene under the fixture's stage, runs three host frames and checks pixels of the
 * captured phone screen for sky, sunlit cube top and shaded cube side. The camera is given no
 * target texture, so it draws to the screen that CaptureScreen reads. WithStage runs the body on
 * the GL thread and destroys the nodes afterwards.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Rendering;

/// <summary>
/// A small lit scene run through the host's frames, written to
/// bin/…/artifacts/demo-scene.png for a person to look at.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoSceneTests(DisplayFixture display)
{
    [DisplayFact]
    public void Lit_shapes_on_a_textured_floor_render_through_host_frames() => display.WithStage((host, stage) =>
    {
        var eye = new Node("Eye", stage) { LocalPosition = new Vector3(0, 1.4f, -3f) };
        eye.LookAt(new Vector3(0, 0.5f, 0));
        // Times 255 this is 51, 76.5 and 114.75, which gives the sky colour 51, 77, 115 expected
        // below within 1.
        var camera = eye.AddComponent<Camera>(c => c.clearColor = new Color(0.2f, 0.3f, 0.45f));
        var sun = new Node("Sun", stage);
        sun.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();

        var checker = new Texture2D(64, 64) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        // Squares are 8 pixels wide: (0, 0) sums to 0 and is light, (8, 0) to 1 and is dark, (8,
        // 8) to 2 and is light again.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                checker.SetPixel32(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color32(230, 230, 230, 255) : new Color32(90, 90, 100, 255));
        checker.Apply();
        var floor = new Material(ShaderNames.Standard) { mainTexture = checker };
        floor.SetVector("_MainTex_ST", new Vector4(3, 3, 0, 0));
        Stage.Shape(stage, MeshFactory.Plane(6, 6), Vector3.Zero, floor);
        var cube = Stage.Shape(stage, Stage.Cube(0.6f), new Vector3(0, 0.3f, 0), new Material(ShaderNames.Standard) { color = Color.Red });
        cube.LocalEulerAngles = new Vector3(0, 30, 0);
        Stage.Shape(stage, MeshFactory.Sphere(0.35f), new Vector3(-0.9f, 0.35f, 0.3f), new Material(ShaderNames.Standard) { color = Color.Green });
        Stage.Shape(stage, MeshFactory.LobedSphere(0.3f, 8, 0.15f), new Vector3(0.6f, 0.25f, -0.6f), new Material(ShaderNames.Standard) { color = new Color(1f, 0.5f, 0.1f) });

        for (int i = 0; i < 3; i++) host.RunFrame(1.0 / 60.0);
        var shot = host.CaptureScreen();
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        host.SaveScreenshot(Path.Combine(folder, "demo-scene.png"));
        host.SaveWindowScreenshot(Path.Combine(folder, "demo-window.png"));

        // The sky is the clear colour; the cube's top faces the sun and is brighter than the ambient-lit side.
        Stage.Near(new Color32(51, 77, 115, 255), shot.GetPixel32(DisplayFixture.ScreenWidth / 2, DisplayFixture.ScreenHeight - 5), 1, "sky");
        // The 0.6 cube is centred at y 0.3, so its top face lies at 0.6; turning it about y leaves
        // this point in place.
        var top = camera.WorldToScreenPoint(new Vector3(0, 0.6f, 0));
        var side = camera.WorldToScreenPoint(cube.TransformPoint(new Vector3(0.3f, 0, 0))); // the +x face turns away from the sun
        // Screen y grows upwards, so minus 2 samples just below the projected point.
        var lit = shot.GetPixel32((int)top.X, (int)top.Y - 2);
        var shaded = shot.GetPixel32((int)side.X, (int)side.Y);
        Assert.True(lit.r > 240 && lit.g < 10, $"lit top {lit}");
        Assert.True(shaded.r is > 60 and < 120 && shaded.g < 10, $"ambient side {shaded}");
    });
}
