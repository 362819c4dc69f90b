namespace Kestrel.Platform;

/// <summary>A loaded scene: a named set of root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(string name, SceneKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    internal SceneKind Kind { get; }

    /// <summary>True once assembled and brought to life, until unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Nodes of a scene come to life only once it is activated; templates never are.</summary>
    internal bool IsActivated { get; set; }

    internal bool IsTemplates => Kind == SceneKind.Templates;

    public IReadOnlyList<Node> RootNodes => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(Node node)
    {
        node.scene = this;
        _roots.Add(node);
    }

    internal void RemoveRoot(Node node)
    {
        _roots.Remove(node);
        if (node.scene == this) node.scene = null;
    }

    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    public override string ToString() => Name;
}

internal enum SceneKind
{
    Regular,
    Persistent,
    Templates,
}
