/*
 * Connects a clip's curves to the things they move on one node tree. The constructor resolves each
 * binding once, either to a transform channel grouped by node or to a setter delegate built by
 * reflection, and logs and skips those it cannot resolve. Sample then evaluates the curves at a
 * local time, writing the transform groups first and the other properties after. Resolution is not
 * repeated, so nodes or components added later are not picked up, while ones destroyed since are
 * skipped in most writes.
 */
using System.Numerics;
using System.Reflection;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Animation;

/// <summary>
/// A clip's bindings resolved against one animated node. Transform channels of a node are
/// gathered and written once per sample, so several Euler curves on one node combine correctly.
/// </summary>
internal sealed class ClipBinder
{
    private enum Channel { Position, Euler, Scale }

    private sealed class TransformGroup(Node node)
    {
        public readonly Node Node = node;
        public readonly List<(Channel channel, int axis, AnimationCurve curve)> Tracks = new();
        /// <summary>
        /// The Euler angles last written and the rotation the node then reported; valid only when
        /// HasLast is true.
        /// </summary>
        public Quaternion LastRotation;
        public Vector3 LastEuler;
        public bool HasLast;
    }

    private readonly List<TransformGroup> _groups = new();
    private readonly List<(Action<float> set, AnimationCurve curve)> _setters = new();

    public ClipBinder(Node root, AnimationClip clip)
    {
        Root = root;
        Clip = clip;
        var groups = new Dictionary<Node, TransformGroup>();
        foreach (var b in clip.bindings)
        {
            var target = b.path.Length == 0 ? root : FindPath(root, b.path);
            if (target is null)
            {
                Log.Error($"Animation::ERROR: clip '{clip.Name}' animates '{b.path}', which is not under '{root.Name}'");
                continue;
            }
            // Transform channels are tried first. Anything else, including an unknown axis such as
            // "localPosition.w", is treated as a component property.
            if (TryTransform(b.property, out var channel, out int axis))
            {
                if (!groups.TryGetValue(target, out var g)) groups[target] = g = new TransformGroup(target);
                g.Tracks.Add((channel, axis, b.curve));
                continue;
            }
            var setter = MakeSetter(target, b.property);
            if (setter is null)
            {
                Log.Error($"Animation::ERROR: clip '{clip.Name}' cannot animate '{b.property}' on '{target.Name}'");
                continue;
            }
            _setters.Add((setter, b.curve));
        }
        _groups.AddRange(groups.Values);
    }

    public Node Root { get; }
    public AnimationClip Clip { get; }

    public void Sample(float time)
    {
        foreach (var g in _groups)
        {
            if (!g.Node.IsAlive) continue;
            // Starting from the node's present values keeps the axes that have no curve as they
            // are.
            Vector3 pos = g.Node.LocalPosition, scale = g.Node.LocalScale;
            // Several Euler triples can describe one rotation, so angles read back may differ from
            // those written. The remembered ones are used while the rotation is unchanged; if
            // other code turned the node, its angles are read again.
            Vector3 euler = g.HasLast && g.Node.LocalRotation == g.LastRotation ? g.LastEuler : g.Node.LocalEulerAngles;
            bool p = false, e = false, s = false;
            foreach (var (channel, axis, curve) in g.Tracks)
            {
                float v = curve.Evaluate(time);
                switch (channel)
                {
                    case Channel.Position: Set(ref pos, axis, v); p = true; break;
                    case Channel.Euler: Set(ref euler, axis, v); e = true; break;
                    default: Set(ref scale, axis, v); s = true; break;
                }
            }
            // Only channels with a track are written, so a clip that animates position leaves
            // scale and rotation to other code.
            if (p) g.Node.LocalPosition = pos;
            if (s) g.Node.LocalScale = scale;
            if (e)
            {
                g.Node.LocalEulerAngles = euler;
                g.LastEuler = euler;
                g.LastRotation = g.Node.LocalRotation;
                g.HasLast = true;
            }
        }
        foreach (var (set, curve) in _setters) set(curve.Evaluate(time));
    }

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private static Node? FindPath(Node root, string path)
    {
        Node? n = root;
        foreach (var part in path.Split('/'))
        {
            // Each segment is searched from the node found before it: "Panel/Icon" finds "Panel"
            // under the root, then "Icon" under that.
            n = n.Find(part);
            if (n is null) return null;
        }
        return n;
    }

    private static bool TryTransform(string property, out Channel channel, out int axis)
    {
        channel = default;
        axis = 0;
        // "localPosition.y" splits into "localPosition" and "y", giving the Position channel and
        // axis 1; a name without a dot, such as "active", is no transform channel.
        int dot = property.LastIndexOf('.');
        if (dot < 0) return false;
        string head = property[..dot], tail = property[(dot + 1)..];
        switch (head)
        {
            case "localPosition": channel = Channel.Position; break;
            case "localEulerAngles": channel = Channel.Euler; break;
            case "localScale": channel = Channel.Scale; break;
            default: return false;
        }
        axis = tail switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
        return axis >= 0;
    }

    private static Action<float>? MakeSetter(Node target, string property)
    {
        // Curves carry only floats, so an on/off value switches above 0.5; exactly 0.5 is off.
        if (property == "active") return v => target.SetActive(v > 0.5f);
        var parts = property.Split('.');
        // Two parts name a whole member, as in "CanvasGroup.alpha"; three name one channel of it,
        // as in "Image.color.a".
        if (parts.Length is < 2 or > 3) return null;
        // The first component that matches is bound, even if the node has several of that type.
        var component = target.Components.FirstOrDefault(c => IsNamed(c.GetType(), parts[0]));
        if (component is null) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = component.GetType();
        var field = type.GetField(parts[1], flags);
        var prop = field is null ? type.GetProperty(parts[1], flags) : null;
        // A field is preferred to a property of the same name. A property must be both readable
        // and writable, since channel setters read the value before changing it.
        if (field is null && (prop is null || !prop.CanWrite || !prop.CanRead)) return null;
        Type memberType = field?.FieldType ?? prop!.PropertyType;
        Func<object?> get = field is not null ? () => field.GetValue(component) : () => prop!.GetValue(component);
        Action<object?> put = field is not null ? v => field.SetValue(component, v) : v => prop!.SetValue(component, v);
        Func<bool> alive = () => component.IsAlive;

        if (parts.Length == 2)
        {
            if (memberType == typeof(float)) return v => { if (alive()) put(v); };
            // MathF.Round sends halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
            if (memberType == typeof(int)) return v => { if (alive()) put((int)MathF.Round(v)); };
            if (memberType == typeof(bool)) return v => { if (alive()) put(v > 0.5f); };
            return null;
        }
        string c = parts[2];
        if (memberType == typeof(Color))
        {
            int i = c switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
            if (i < 0) return null;
            return v =>
            {
                if (!alive()) return;
                // Reflection hands back a copy of the struct, so one channel is changed and the
                // whole value is put back, keeping the other channels.
                var col = (Color)get()!;
                if (i == 0) col.r = v; else if (i == 1) col.g = v; else if (i == 2) col.b = v; else col.a = v;
                put(col);
            };
        }
        if (memberType == typeof(Vector3) || memberType == typeof(Vector2))
        {
            int i = c switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            // Refusing z on a Vector2 here makes the constructor log the binding; otherwise the
            // setter below would write the value into Y.
            if (i < 0 || (memberType == typeof(Vector2) && i == 2)) return null;
            return v =>
            {
                if (!alive()) return;
                if (memberType == typeof(Vector2))
                {
                    var vec = (Vector2)get()!;
                    if (i == 0) vec.X = v; else vec.Y = v;
                    put(vec);
                }
                else
                {
                    var vec = (Vector3)get()!;
                    if (i == 0) vec.X = v; else if (i == 1) vec.Y = v; else vec.Z = v;
                    put(vec);
                }
            };
        }
        return null;
    }

    private static bool IsNamed(Type? t, string name)
    {
        // Base types are checked too, so a binding that names a base class also finds a derived
        // component. The walk ends before Component, so that name never matches.
        for (; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }
}
