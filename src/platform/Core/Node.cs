/*
 * Keeps the scene tree and answers where a node sits, whether it is active, which components it
 * carries and where it lies in the world. A parent link and the matching child list must change
 * together, and a node finds its scene through its root. Pose setters write local values and call
 * MarkDirty; LocalToWorld rebuilds its cached matrix on the next read, pulling in the ancestors'
 * matrices. SetParent, MoveToScene and SetActive read ActiveInHierarchy before the change and hand
 * the old value to the engine afterwards. Copying is left to TemplateCopier.
 */
using System.Numerics;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Platform;

/// <summary>
/// A scene node: name, tag, layer, active flag, transform, parent, ordered children and
/// components. The node is its own transform.
/// </summary>
public sealed class Node : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The order matters: it gives the sibling index and decides which match a search finds first.
    /// </summary>
    private readonly List<Node> _children = new();
    /// <summary>
    /// May still hold a destroyed component, so the lookups below test IsAlive as well as the type.
    /// </summary>
    internal readonly List<Component> components = new();
    private Node? _parent;
    internal Scene? scene; // set on roots only; children read it from their root
    private bool _activeSelf = true;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Valid only while _worldDirty is false; read it through LocalToWorld.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Creates a root node in the scene that is being assembled, or else in the active scene.</summary>
    public Node(string name = "Node") : this(name, null, null) { }

    /// <summary>Creates a node under <paramref name="parent"/> (local transform identity).</summary>
    public Node(string name, Node? parent) : this(name, parent, null) { }

    /// <summary>
    /// A child is entered in its parent's list and inScene is ignored, since its scene follows from
    /// the root. Without a parent the node becomes a root of inScene or, when that is null, of the
    /// creation scene.
    /// </summary>
    internal Node(string name, Node? parent, Scene? inScene)
    {
        Name = name;
        var engine = Engine.Current;
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            var target = inScene ?? engine.Scenes.CreationScene;
            target.AddRoot(this);
        }
    }

    /// <summary>Creates a template root: a node tree that is never active in a scene and is copied with <see cref="Instantiate(Node, Node?, bool)"/>.</summary>
    public static Node CreateTemplate(string name) => new(name, null, Engine.Current.Scenes.TemplateScene);

    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- hierarchy -------------------------------------------------------------------------

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];

    /// <summary>
    /// Climbs the parent links, so the cost grows with depth; a root returns itself.
    /// </summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent is not null) n = n._parent;
            return n;
        }
    }

    public Scene Scene => Root.scene!;

    public int SiblingIndex => _parent is null ? Scene.IndexOfRoot(this) : _parent._children.IndexOf(this);

    /// <summary>Direct child by name (first match), or null.</summary>
    public Node? Find(string childName)
    {
        foreach (var c in _children)
            if (c.Name == childName && c.IsAlive) return c;
        return null;
    }

    /// <summary>Descendant by name, depth first, or null.</summary>
    public Node? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling. With children A and X,
        // where A also holds an X, the X under A is returned. A destroyed child hides its subtree
        // from the search.
        foreach (var c in _children)
        {
            if (!c.IsAlive) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>True when destruction of this node or one of its ancestors was requested this frame.</summary>
    internal bool IsDestroyRequested
    {
        get
        {
            for (var n = this; n is not null; n = n._parent)
                if (n.IsDestroying) return true;
            return false;
        }
    }

    /// <summary>
    /// The walk starts at the node itself, so a node counts as its own child here. SetParent relies
    /// on that to refuse a node as its own parent.
    /// </summary>
    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n is not null; n = n._parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Moves the node under a new parent (null: root of its scene).</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        // World pose, activity and scene must be read before the links change, because all of them
        // are worked out through the old parent chain. Once detached, a former child has no scene
        // of its own to fall back on.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;
        var oldScene = Scene;

        if (_parent is not null) _parent._children.Remove(this);
        else oldScene.RemoveRoot(this);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            // Only a root carries a scene reference; a stale one here would come back into play if
            // the node were detached later.
            scene = null;
        }
        else
        {
            oldScene.AddRoot(this);
        }

        if (worldPositionStays)
        {
            // The world setters convert through _parent, so this has to run after the new link is
            // set. A node at world x = 5 put under an unrotated, unscaled parent at x = 3 gets
            // local x = 2.
            SetWorldPose(worldPos, worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides axis by axis: world scale 6 under a parent of scale 2 becomes local scale 3.
            // The parent's rotation is not considered.
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // Needed even when the local values were kept, because the cached matrices of the node and
        // its subtree were built from the old parent.
        MarkDirty();
        Engine.Current.HierarchyActiveChanged(this, wasActive);
    }

    internal void MoveToScene(Scene target)
    {
        // Only roots are listed in a scene, so a child first becomes a root of its current scene,
        // keeping its world pose. SetParent reports that change itself, which is why wasActive is
        // read after it.
        if (_parent is not null) SetParent(null);
        bool wasActive = ActiveInHierarchy;
        Scene.RemoveRoot(this);
        target.AddRoot(this);
        Engine.Current.HierarchyActiveChanged(this, wasActive);
    }

    /// <summary>
    /// Only cuts the link to the parent or scene: the pose is not converted and the engine gets no
    /// activity change. The node keeps its own children.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else scene?.RemoveRoot(this);
        _parent = null;
    }

    /// <summary>
    /// A divisor close to zero returns the dividend unchanged, which keeps infinity and NaN out of
    /// the scale: 6 / 2 gives 3, but 6 / 0 gives 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- activation ------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // The node and all its ancestors must be alive and switched on, and the root must
            // belong to an activated scene. One failure anywhere on the path makes the whole
            // subtree below it inactive.
            for (var n = this; ; n = n._parent)
            {
                if (!n._activeSelf || !n.IsAlive) return false;
                if (n._parent is null) return n.scene is not null && n.scene.IsActivated;
            }
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Taken before the flag flips, since the effective state may not change at all: under an
        // inactive parent it is false both before and after.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        Engine.Current.HierarchyActiveChanged(this, was);
    }

    // ---- components ------------------------------------------------------------------------

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Adds a component. <paramref name="init"/> runs before the component's Awake, so content
    /// data set there is in place when the component comes to life.
    /// </summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        // Attached before init runs, so init can already reach the node through the component.
        // ComponentAdded comes last because it is what brings the component to life.
        AttachComponent(c);
        init?.Invoke(c);
        Engine.Current.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// For types known only at run time. The type needs a public parameterless constructor and must
    /// derive from Component, or the creation or the cast throws; there is no init step here.
    /// </summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        Engine.Current.ComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.node = this;
        components.Add(c);
    }

    /// <summary>
    /// Returns the first living match in the order of adding. T may be an interface, since it is
    /// only constrained to be a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the method returns false, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this node or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            // ActiveInHierarchy was tested above for this node, so a child's own flag is enough to
            // rule out an inactive branch early.
            if (!child.IsAlive || (!includeInactive && !child._activeSelf)) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Looks at the nodes' own flags from the starting node downwards, not at its ancestors or
        // scene. A switched-on node below an inactive parent therefore still yields its
        // components.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in _children)
            if (child.IsAlive) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// The search begins with the node's own components and pays no attention to active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- transform -------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on the way in, so repeated multiplication does not let rounding errors build
        // up in the stored rotation.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Local-to-world matrix in row-vector form (v' = v × M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // With row vectors the leftmost factor acts first: scale, then rotation, then
                // translation. At scale 2 and translation 5, without rotation, local 1 becomes 1 ×
                // 2 + 5 = 7.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                // Reading the parent's property rather than its field refreshes dirty ancestors
                // first, so a clean node never rests on a stale parent matrix.
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale on an
    /// axis, gives the identity instead.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        // Converts through the parent's current matrix, so place the parent before its children
        // when setting world positions.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right-hand factor first, so the local turn comes before
        // the parent's. This is the same order of effect as local * parent in the matrices above.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>
    /// Multiplies the local scales up to the root, so 3 under a parent of 2 gives 6. Rotations are
    /// left out, so skew from a rotated child under an unevenly scaled parent does not show here.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes both fields before a single MarkDirty, so the subtree is walked once rather than once
    /// per setter.
    /// </summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);
    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Directions are only rotated and keep their length; TransformVector also applies scale, and
    /// TransformPoint adds the translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // On the left, q turns about the world axes after the current rotation; on the right, it
        // turns about the node's own axes.
        Rotation = worldSpace ? q * Rotation : Rotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    private void MarkDirty()
    {
        // Only a dirty leaf can stop here; a node with children passes the mark on even if it is
        // dirty already. Setting a pose therefore costs a walk over the subtree.
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    // ---- copying ---------------------------------------------------------------------------

    /// <summary>Deep copies a node tree (usually a template) under <paramref name="parent"/>, or as a root of the active scene.</summary>
    public static Node Instantiate(Node original, Node? parent = null, bool worldPositionStays = false) =>
        TemplateCopier.Copy(original, parent, worldPositionStays, null);

    /// <summary>Deep copies a node tree and places the copy at a world pose.</summary>
    public static Node Instantiate(Node original, Vector3 position, Quaternion rotation, Node? parent = null) =>
        TemplateCopier.Copy(original, parent, false, (position, rotation));

    /// <summary>Copies the component's node tree and returns the copy's counterpart of the component.</summary>
    public static T Instantiate<T>(T original, Node? parent = null) where T : Component
    {
        // Passing in the map lets the copy of this component be looked up afterwards. Destroyed
        // components are not copied, so the original must be alive or the lookup throws.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        TemplateCopier.Copy(original.Node, parent, false, null, map);
        return (T)map[original];
    }

    internal void ForEachInSubtree(Action<Node> action)
    {
        action(this);
        // Visits parents before children. Indexing instead of foreach lets the action append
        // children without an exception, and they are visited too; removing one shifts the later
        // ones down.
        for (int i = 0; i < _children.Count; i++) _children[i].ForEachInSubtree(action);
    }

    internal void InsertChildCopy(Node child) => _children.Add(child);

    /// <summary>
    /// Skips the engine's notification, so the caller has to report the change itself, as
    /// TemplateCopier.Copy does at its end.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;
}
