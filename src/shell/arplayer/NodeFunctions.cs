using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Node housekeeping for bindings in content data.</summary>
public class NodeFunctions : Component
{
    /// <summary>Destroys every child of t, last child first.</summary>
    public void DeleteChildren(Node? t)
    {
        if (t is null) return;
        for (int i = t.ChildCount - 1; i >= 0; i--) Destroy(t.GetChild(i));
    }
}
