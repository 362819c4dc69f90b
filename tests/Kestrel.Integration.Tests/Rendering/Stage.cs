/*
 * Puts cameras and meshes under a stage node the test supplies, renders them and checks the
 * pixels. A test places objects with Shape, using Cube and Unlit for mesh and material, and views
 * them through Camera, which draws into its own texture. Capture then renders that view and reads
 * it back for Near to compare.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Xunit.Sdk;

namespace Kestrel.Integration.Tests.Rendering;

/// <summary>Small builders for render tests.</summary>
internal static class Stage
{
    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 Green = new(0, 255, 0, 255);
    public static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>A camera at (0, 0, −3) looking along +z into its own render texture.</summary>
    public static Camera Camera(Node stage, int width = 64, int height = 64, Color? clear = null, string name = "Camera")
    {
        var node = new Node(name, stage) { LocalPosition = new Vector3(0, 0, -3) };
        return node.AddComponent<Camera>(c =>
        {
            c.targetTexture = new RenderTexture(width, height) { Name = name };
            c.clearColor = clear ?? Color.Blue;
            c.fieldOfView = 60f;
        });
    }

    public static Node Shape(Node stage, Mesh mesh, Vector3 position, Material material, int layer = Layers.Default, string name = "Shape")
    {
        var node = new Node(name, stage) { LocalPosition = position, Layer = layer };
        node.AddComponent<MeshFilter>(f => f.mesh = mesh);
        // The array holds one material, so the shape is drawn with the caller's instance, not a
        // copy made here.
        node.AddComponent<MeshRenderer>(r => r.sharedMaterials = [material]);
        return node;
    }

    public static Material Unlit(Color color) => new(ShaderNames.Unlit) { color = color };

    public static Mesh Cube(float size = 1f) => MeshFactory.Box(new Vector3(size));

    /// <summary>Renders the camera now and reads its whole target back.</summary>
    public static Texture2D Capture(Camera camera)
    {
        // Rendering comes first because the readback returns whatever the target already holds.
        camera.Render();
        return Texture2D.FromRenderTexture(camera.targetTexture!);
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel alone, alpha too: with 2, an expected
    /// 255 accepts 253 and rejects 252.
    /// </summary>
    public static void Near(Color32 expected, Color32 actual, int tolerance = 2, string? where = null)
    {
        if (Math.Abs(expected.r - actual.r) > tolerance || Math.Abs(expected.g - actual.g) > tolerance ||
            Math.Abs(expected.b - actual.b) > tolerance || Math.Abs(expected.a - actual.a) > tolerance)
            throw new XunitException($"Expected {expected} ±{tolerance}, got {actual}{(where is null ? "" : " at " + where)}.");
    }
}
