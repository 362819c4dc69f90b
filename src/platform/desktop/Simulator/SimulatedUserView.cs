/*
 * Builds a stylised head and shoulders from primitive meshes and keeps it at the pose the
 * simulated phone reports for its user. Build assembles the parts as children of one node,
 * attaches the component and calls Follow once, so the figure is placed before its first Update.
 * After that Update calls Follow, which reads the phone again and shows, hides and moves the
 * figure.
 */
using System.Numerics;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>
/// The simulated user: a stylised head that follows the phone at arm's length, facing it, so
/// the front camera has someone to see. Drawn on the user layer.
/// </summary>
public sealed class SimulatedUserView : Component
{
    public SimulatedPhone? phone;

    public static SimulatedUserView Build(SimulatedPhone phone)
    {
        var head = new Node("Simulated User") { Layer = Layers.User };
        Engine.Current.Scenes.DontDestroyOnLoad(head);
        // Part sizes and offsets are multiples of this radius, read once here. Local +Z is the
        // front of the face.
        float r = phone.HeadRadius;
        var skin = Lit(new Color(0.93f, 0.76f, 0.62f));
        var dark = Lit(new Color(0.16f, 0.12f, 0.1f));
        var white = Lit(new Color(0.97f, 0.97f, 0.97f));
        Part(head, "Face", MeshFactory.Sphere(r, 32, 20), skin, new Vector3(0, 0, 0), new Vector3(0.92f, 1.12f, 0.98f));
        // Set back so the hair's front, at about 0.87 r, stays behind the face's front at 0.98 r.
        Part(head, "Hair", MeshFactory.Sphere(r * 1.04f, 32, 20), dark, new Vector3(0, r * 0.28f, -r * 0.12f), new Vector3(0.95f, 0.8f, 0.95f));
        // Side mirrors the x offsets. The pupil reaches 1.08 r and the eye 1.03 r, so the pupil
        // shows in front of the white.
        foreach (float side in new[] { -1f, 1f })
        {
            Part(head, "Eye", MeshFactory.Sphere(r * 0.17f, 16, 10), white, new Vector3(side * r * 0.36f, r * 0.18f, r * 0.86f), Vector3.One);
            Part(head, "Pupil", MeshFactory.Sphere(r * 0.08f, 12, 8), dark, new Vector3(side * r * 0.36f, r * 0.18f, r * 1.0f), Vector3.One);
            Part(head, "Ear", MeshFactory.Sphere(r * 0.22f, 12, 8), skin, new Vector3(side * r * 0.93f, 0, 0), new Vector3(0.5f, 1f, 0.8f));
        }
        Part(head, "Nose", MeshFactory.Sphere(r * 0.14f, 12, 8), skin, new Vector3(0, -r * 0.05f, r * 1.02f), new Vector3(0.9f, 1.1f, 1f));
        Part(head, "Mouth", MeshFactory.Box(new Vector3(r * 0.5f, r * 0.06f, r * 0.05f)), Lit(new Color(0.7f, 0.28f, 0.3f)),
            new Vector3(0, -r * 0.45f, r * 0.9f), Vector3.One);
        Part(head, "Neck", MeshFactory.Cylinder(r * 0.45f, r * 1.4f, 20), skin, new Vector3(0, -r * 1.3f, -r * 0.1f), Vector3.One);
        // The quarter turn about Z lays the capsule across the body.
        Part(head, "Shoulders", MeshFactory.Capsule(r * 0.55f, r * 4.2f, 20), Lit(new Color(0.25f, 0.42f, 0.62f)),
            new Vector3(0, -r * 2.1f, -r * 0.2f), Vector3.One, new Vector3(0, 0, 90));
        var view = head.AddComponent<SimulatedUserView>(v => v.phone = phone);
        view.Follow();
        return view;
    }

    private static Material Lit(Color c) => new(ShaderNames.Standard) { color = c };

    private static void Part(Node parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var n = new Node(name, parent) { Layer = Layers.User, LocalPosition = position, LocalScale = scale };
        if (euler is { } e) n.LocalEulerAngles = e;
        n.AddComponent<MeshFilter>(f => f.mesh = mesh);
        n.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
    }

    protected override void Update() => Follow();

    /// <summary>Puts the head where the phone says the user is.</summary>
    public void Follow()
    {
        // Without a phone there is no pose to follow, so the figure stays as it is.
        if (phone is null) return;
        // A covered lens sees nobody either.
        bool present = phone.UserPresent && !phone.LensCovered;
        // Switches the parts and leaves the node that carries this component alone. The pose below
        // is set even while they are hidden, so they reappear in the right place.
        foreach (var child in Node.Children)
            if (child.ActiveSelf != present) child.SetActive(present);
        var pose = phone.HeadPose;
        Node.SetWorldPose(pose.Position, pose.Rotation);
    }
}
