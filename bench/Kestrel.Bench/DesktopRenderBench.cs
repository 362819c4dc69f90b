/*
 * Renders a generated room in two ways: as a normal host frame, and through a second camera into a
 * texture that is then read back. Setup loads the scene with BuildRoom, adds the capture camera
 * and runs both paths before timing starts. BuildRoom assembles everything through Add, Lit and
 * Pattern, with fixed random seeds, so runs with the same Objects value draw the same room. The
 * host, the capture camera and the photo texture are created once in Setup and reused by every
 * benchmark call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Bench;

/// <summary>
/// The desktop renderer at the phone's 720 × 1560: a whole frame of a room (floor, walls, a
/// table with a pumpkin and <see cref="Objects"/> lit, partly textured shapes, a directional and
/// two point lights, drawn to the screen and shown in the window), and one photo-style capture
/// (a camera rendered off screen, then read back into a texture). Needs a display: run under
/// xvfb-run.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DesktopRenderBench
{
    private DesktopHost _host = null!;
    private Camera _capture = null!;
    private Texture2D _photo = null!;

    /// <summary>Shapes besides the room; a hundred come to about 65,000 triangles in view.</summary>
    [Params(25, 100)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new DesktopHost(new DesktopHostOptions { Hidden = true, Audio = false, TargetFps = 0 });
        _host.LoadMainScene("Room", _ => BuildRoom(Objects));
        // Stands where the main camera stands but aims slightly lower, at height 0.6 instead of
        // 0.8, so the two benchmarks see nearly the same part of the room.
        var captureNode = new Node("Capture") { Position = new Vector3(0, 1.4f, -2.5f) };
        captureNode.LookAt(new Vector3(0, 0.6f, 1));
        // Disabled: it renders only on demand, as photo capture does.
        _capture = captureNode.AddComponent<Camera>(c => c.targetTexture = new RenderTexture(Screen.Width, Screen.Height) { Name = "Photo" });
        _capture.Enabled = false;
        _photo = new Texture2D(Screen.Width, Screen.Height);
        for (int i = 0; i < 5; i++) _host.RunFrame(1.0 / 60.0); // uploads happen here
        // One untimed capture, so that first-use costs of the off-screen path fall in Setup and
        // not in the first measurement.
        CaptureRenderAndReadBack();
    }

    [Benchmark]
    public void Frame() => _host.RunFrame(1.0 / 60.0);

    [Benchmark]
    public void CaptureRenderAndReadBack()
    {
        _capture.Render();
        // _photo and the render texture both take their size from Screen in Setup, so this
        // rectangle covers the whole target. Change the two sizes together.
        _photo.ReadPixels(_capture.targetTexture!, new PixelRect(0, 0, _photo.Width, _photo.Height));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Fills the scene that is being loaded. The order of the random calls matters: 24 numbers go
    /// to the material colours, then four to each object (x, y, z and turn). An extra call before
    /// or between them would move everything after it. As it stands, the first 25 objects are the
    /// same for both values of Objects.
    /// </summary>
    private static void BuildRoom(int objects)
    {
        var eye = new Node("Phone") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 1.4f, -2.5f) };
        eye.LookAt(new Vector3(0, 0.8f, 1));
        eye.AddComponent<Camera>(c => c.clearColor = new Color(0.1f, 0.1f, 0.12f));
        var sun = new Node("Sun");
        sun.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>(l => l.intensity = 0.8f);
        for (int i = 0; i < 2; i++)
        {
            var lamp = new Node("Lamp " + i) { Position = new Vector3(i == 0 ? -1.5f : 1.5f, 2f, 1f) };
            lamp.AddComponent<Light>(l =>
            {
                l.type = LightType.Point;
                l.range = 4f;
                l.color = new Color(1f, 0.85f, 0.6f);
            });
        }

        var floorTexture = Pattern(512, 3);
        var wallTexture = Pattern(256, 7);
        Add("Floor", MeshFactory.Plane(6, 6, 8), Vector3.Zero, Vector3.Zero, Lit(Color.White, floorTexture));
        Add("Back wall", MeshFactory.Quad(6, 3), new Vector3(0, 1.5f, 3), Vector3.Zero, Lit(Color.White, wallTexture));
        Add("Left wall", MeshFactory.Quad(6, 3), new Vector3(-3, 1.5f, 0), new Vector3(0, -90, 0), Lit(Color.White, wallTexture));
        Add("Right wall", MeshFactory.Quad(6, 3), new Vector3(3, 1.5f, 0), new Vector3(0, 90, 0), Lit(Color.White, wallTexture));
        Add("Table", MeshFactory.Box(new Vector3(1.2f, 0.05f, 0.7f)), new Vector3(0, 0.45f, 1), Vector3.Zero, Lit(new Color(0.55f, 0.4f, 0.25f), null));
        Add("Pumpkin", MeshFactory.LobedSphere(0.2f, 9, 0.12f), new Vector3(0, 0.63f, 1), Vector3.Zero, Lit(new Color(1f, 0.5f, 0.1f), null));

        var random = new Random(7);
        Mesh[] shapes =
        [
            MeshFactory.Box(new Vector3(0.2f)), MeshFactory.Sphere(0.12f), MeshFactory.Capsule(0.08f, 0.3f),
            MeshFactory.Cylinder(0.1f, 0.25f), MeshFactory.LobedSphere(0.12f, 8, 0.1f),
        ];
        // ToArray runs the selector once, so there are exactly eight materials to share; those
        // with an even index reuse the wall texture, the odd ones are plain.
        var materials = Enumerable.Range(0, 8)
            .Select(i => Lit(new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()), i % 2 == 0 ? wallTexture : null))
            .ToArray();
        for (int i = 0; i < objects; i++)
        {
            // Keeps the centres inside the walls: x from -2.5 to 2.5, y from 0.1 to 2.1, z from -2
            // to 3, which is the back wall's depth.
            var position = new Vector3((float)random.NextDouble() * 5 - 2.5f, (float)random.NextDouble() * 2 + 0.1f, (float)random.NextDouble() * 5 - 2f);
            // Five shapes and eight materials have no common factor, so a pairing repeats only
            // after 40 objects. Object 13, for example, is a cylinder (13 % 5 = 3) with the
            // untextured material 5.
            Add("Thing " + i, shapes[i % shapes.Length], position, new Vector3(0, random.Next(360), 0), materials[i % materials.Length]);
        }
    }

    private static void Add(string name, Mesh mesh, Vector3 position, Vector3 euler, Material material)
    {
        var node = new Node(name) { Position = position, EulerAngles = euler };
        node.AddComponent<MeshFilter>(f => f.mesh = mesh);
        node.AddComponent<MeshRenderer>(r => r.sharedMaterials = [material]);
    }

    private static Material Lit(Color color, Texture2D? texture) => new(ShaderNames.Standard) { color = color, mainTexture = texture };

    /// <summary>
    /// Makes a noisy checkerboard with 32-pixel squares in a warm tint; the same size and seed give
    /// the same pixels.
    /// </summary>
    private static Texture2D Pattern(int size, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture2D(size, size) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        var pixels = texture.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Stays between 150 and 239, so the byte casts below cannot overflow. At x = 40, y
                // = 10 the square is a light one (1 + 0 is odd); with the largest noise, 29, v is
                // 239 and the pixel becomes (239, 215, 191).
                int v = 150 + ((x / 32 + y / 32) % 2) * 60 + random.Next(30);
                pixels[y * size + x] = new Color32((byte)v, (byte)(v * 0.9f), (byte)(v * 0.8f), 255);
            }
        // The loop writes straight into the texture's pixel array, so this call has to come after
        // the last write.
        texture.Apply();
        return texture;
    }
}
