using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// Draws the simulated room: one node per surface on the room layer, with its procedural
/// texture tiled as the surface asks, plus the room's light. The room is the world outside the
/// app, so it lives in the persistent scene and no content clean-up ever sees it.
/// </summary>
public static class RoomView
{
    public const string RootName = "Simulated Room";

    public static Node Build(RoomModel room)
    {
        var scenes = Engine.Current.Scenes;
        var root = new Node(RootName) { Layer = Layers.Room };
        scenes.DontDestroyOnLoad(root);
        foreach (var surface in room.Surfaces)
        {
            var node = new Node(surface.Name, root) { Layer = surface.Layer };
            node.SetWorldPose(surface.Pose.Position, surface.Pose.Rotation);
            var mesh = surface.Shape == SurfaceShape.Quad
                ? MeshFactory.Plane(surface.Size.X, surface.Size.Z)
                : MeshFactory.Box(surface.Size);
            if (surface.UvScale != System.Numerics.Vector2.One)
            {
                var uv = mesh.uv;
                for (int i = 0; i < uv.Length; i++) uv[i] *= surface.UvScale;
                mesh.uv = uv;
            }
            node.AddComponent<MeshFilter>(f => f.mesh = mesh);
            var material = new Material(ShaderNames.Standard) { Name = surface.Name };
            material.mainTexture = surface.Texture;
            material.color = Color.White;
            node.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        }
        // Ceiling lamp and window light; AR content has its own light in the main scene.
        var lamp = new Node("Room Lamp", root) { Layer = Layers.Room };
        lamp.LocalPosition = new System.Numerics.Vector3(0f, RoomModel.WallHeight - 0.2f, 1.2f);
        lamp.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.intensity = 0.8f;
            l.range = 7f;
            l.color = new Color(1f, 0.95f, 0.86f);
            l.cullingMask = 1 << Layers.Room;
        });
        var daylight = new Node("Daylight", root) { Layer = Layers.Room, LocalEulerAngles = new System.Numerics.Vector3(55f, 35f, 0f) };
        daylight.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.intensity = 0.45f;
            l.color = new Color(0.9f, 0.94f, 1f);
            l.cullingMask = (1 << Layers.Room) | (1 << Layers.User);
        });
        return root;
    }
}
