using System.Numerics;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// Draws the simulated room: one node per surface on the room layer, with its procedural
/// texture tiled as the surface asks. The room and its lights never move, so its lighting is
/// computed once into the vertex colours of finely divided meshes and the room is drawn unlit:
/// a fraction of the per-pixel cost, which matters on software GL. The room is the world
/// outside the app, so it lives in the persistent scene and no content clean-up ever sees it.
/// </summary>
public static class RoomView
{
    public const string RootName = "Simulated Room";

    /// <summary>Largest cell of the lighting grid, in metres.</summary>
    public const float LightingCell = 0.2f;

    private static readonly Vector3 LampPosition = new(0f, RoomModel.WallHeight - 0.2f, 1.2f);
    private static readonly Vector3 LampColor = new Vector3(1f, 0.95f, 0.86f) * 0.9f;
    private const float LampRange = 7f;
    private static readonly Vector3 DaylightDirection = Vector3.Normalize(Vector3.Transform(MathX.Forward, MathX.Euler(55f, 35f, 0f)));
    private static readonly Vector3 DaylightColor = new Vector3(0.9f, 0.94f, 1f) * 0.45f;
    private static readonly Vector3 Ambient = new(0.5f, 0.5f, 0.52f);

    public static Node Build(RoomModel room)
    {
        var root = new Node(RootName) { Layer = Layers.Room };
        Engine.Current.Scenes.DontDestroyOnLoad(root);
        foreach (var surface in room.Surfaces)
        {
            var node = new Node(surface.Name, root) { Layer = surface.Layer };
            node.SetWorldPose(surface.Pose.Position, surface.Pose.Rotation);
            var mesh = surface.Shape == SurfaceShape.Quad ? LitQuad(surface.Size) : LitBox(surface.Size);
            if (surface.UvScale != Vector2.One)
            {
                var uv = mesh.uv;
                for (int i = 0; i < uv.Length; i++) uv[i] *= surface.UvScale;
                mesh.uv = uv;
            }
            Bake(mesh, node.LocalToWorld);
            node.AddComponent<MeshFilter>(f => f.mesh = mesh);
            var texture = surface.Texture;
            // Mipmaps keep distant floorboards smooth and cheap to sample.
            texture.FilterMode = FilterMode.Trilinear;
            if (surface.UvScale != Vector2.One) texture.WrapMode = TextureWrapMode.Repeat;
            var material = new Material(ShaderNames.Unlit) { Name = surface.Name, mainTexture = texture, color = Color.White };
            node.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        }
        // The same daylight lights the simulated user, who is drawn with the lit shader.
        var daylight = new Node("Daylight", root) { Layer = Layers.Room, LocalRotation = MathX.Euler(55f, 35f, 0f) };
        daylight.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.intensity = 0.8f;
            l.color = new Color(0.95f, 0.95f, 1f);
            l.cullingMask = 1 << Layers.User;
        });
        return root;
    }

    private static int Cells(float metres) => Math.Clamp((int)MathF.Ceiling(metres / LightingCell), 1, 40);

    private static Mesh LitQuad(Vector3 size) => MeshFactory.Plane(size.X, size.Z, Math.Max(Cells(size.X), Cells(size.Z)));

    private static Mesh LitBox(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        void Face(Vector3 c, Vector3 right, Vector3 up) =>
            b.AddPanel(c, right, up, Cells(right.Length() * 2), Cells(up.Length() * 2));
        Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        return b.ToMesh("Room Box");
    }

    /// <summary>Ambient, the window's daylight and the ceiling lamp, evaluated at every vertex.</summary>
    private static void Bake(Mesh mesh, Matrix4x4 toWorld)
    {
        var positions = mesh.vertices;
        var normals = mesh.normals;
        var colors = new Color32[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], toWorld);
            var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], toWorld));
            var light = Ambient + DaylightColor * MathF.Max(Vector3.Dot(n, -DaylightDirection), 0f);
            var offset = LampPosition - p;
            float dist = offset.Length();
            float fade = Math.Clamp(1f - dist * dist / (LampRange * LampRange), 0f, 1f);
            light += LampColor * MathF.Max(Vector3.Dot(n, offset / MathF.Max(dist, 1e-4f)), 0f) * fade * fade;
            colors[i] = new Color32(ToByte(light.X), ToByte(light.Y), ToByte(light.Z), 255);
        }
        mesh.colors = colors;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
