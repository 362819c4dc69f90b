/*
 * Shared base for the UI tests, with builders for canvases and elements and simple pointer
 * gestures. Builders create a node first and then set the component up in the callback of
 * AddComponent. Press, MoveTo and Release write the raw pointer state and then run one host step,
 * so the resulting events have been delivered when they return.
 */
using System.Numerics;
using Kestrel.Platform.Input;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Tests.UI;

/// <summary>Builds canvases and elements and drives the pointer like the desktop host does.</summary>
public abstract class UiRig : EngineTest
{
    protected InputState Pointer => InputSystem.Current.State;

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var node = new Node(name);
        return node.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    /// <summary>An element with fixed size, anchored at the parent's centre by default.</summary>
    protected static RectTransform NewRect(string name, Node parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var node = new Node(name, parent);
        return node.AddComponent<RectTransform>(r =>
        {
            // Both anchors share one point, so sizeDelta is the element's actual size and does not
            // depend on the parent.
            r.anchorMin = r.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
            r.pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
    }

    protected static Image NewImage(string name, Node parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var rt = NewRect(name, parent, position, size);
        return rt.Node.AddComponent<Image>(i => i.color = color ?? Color.White);
    }

    protected void Press(Vector2 at)
    {
        Pointer.SetPointer(at, true);
        Host.Step();
    }

    /// <summary>
    /// Keeps the button down, so this is a drag movement. Hover tests set the pointer state
    /// themselves.
    /// </summary>
    protected void MoveTo(Vector2 at)
    {
        Pointer.SetPointer(at, true);
        Host.Step();
    }

    protected void Release(Vector2 at)
    {
        Pointer.SetPointer(at, false);
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    protected void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    protected static UIDrawList BuildDrawList()
    {
        var list = new UIDrawList();
        list.Build();
        return list;
    }
}
