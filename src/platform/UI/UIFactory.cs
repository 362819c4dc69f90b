using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// Shorthands for content assembly: nodes with a rectangle, panels, texts, images and buttons,
/// so scene files read like a layout and not like plumbing.
/// </summary>
public static class UIFactory
{
    /// <summary>A node with a rectangle: anchors (0…1 of the parent), a pivot, a position and a size.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name, parent) { Layer = Layers.UI };
        var r = node.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot ?? anchor;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return node;
    }

    /// <summary>A node stretched over its parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public static Node Stretch(Node parent, string name, float inset = 0f)
    {
        var node = new Node(name, parent) { Layer = Layers.UI };
        var r = node.AddComponent<RectTransform>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.offsetMin = new Vector2(inset, inset);
        r.offsetMax = new Vector2(-inset, -inset);
        return node;
    }

    /// <summary>A screen-overlay canvas scaled from the 720 × 1560 design size.</summary>
    public static Node Canvas(string name, int sortingOrder = 0, Node? parent = null)
    {
        var node = new Node(name, parent) { Layer = Layers.UI };
        node.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        node.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(720, 1560);
            s.matchWidthOrHeight = 0.5f;
        });
        return node;
    }

    public static Image Image(Node node, Color color, Sprite? sprite = null, bool catchesTouches = false) =>
        node.AddComponent<Image>(i =>
        {
            i.color = color;
            i.sprite = sprite;
            // Sprites with a border (rounded panels, pills, buttons) stretch as nine slices, not as a whole.
            if (sprite is { HasBorder: true }) i.type = Kestrel.Platform.UI.Image.Type.Sliced;
            i.raycastTarget = catchesTouches;
        });

    public static Text Text(Node node, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal) =>
        node.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color;
            t.alignment = alignment;
            t.fontStyle = style;
            t.raycastTarget = false;
        });

    /// <summary>A label filling a node of its own under <paramref name="parent"/>.</summary>
    public static Text Label(Node parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, float inset = 0f) =>
        Text(Stretch(parent, name, inset), text, fontSize, color, alignment, style);

    /// <summary>A button: a background image that catches touches, tinting on press, with an optional label.</summary>
    public static Button Button(Node node, Color background, string? label = null, int fontSize = 30, Color? labelColor = null, Sprite? sprite = null,
        FontStyle labelStyle = FontStyle.Bold)
    {
        var image = Image(node, background, sprite, catchesTouches: true);
        var button = node.AddComponent<Button>(b => b.targetGraphic = image);
        if (label is not null) Label(node, "Label", label, fontSize, labelColor ?? Color.White, style: labelStyle);
        return button;
    }

    /// <summary>
    /// A panel: a node with a rectangle and a rounded background of its own size (corner
    /// <paramref name="cornerRadius"/> pixels), for prompts, chips and cards.
    /// </summary>
    public static Node Panel(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius, Vector2? pivot = null)
    {
        var node = Rect(parent, name, anchor, position, size, pivot);
        Image(node, color, SpriteFactory.RoundedRect((int)size.X, (int)size.Y, cornerRadius));
        return node;
    }

    /// <summary>A labelled button shaped as a pill (fully rounded ends) of the given size.</summary>
    public static Button PillButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, Color background,
        Color labelColor, int fontSize, Vector2? pivot = null, FontStyle labelStyle = FontStyle.Bold)
    {
        var node = Rect(parent, name, anchor, position, size, pivot);
        return Button(node, background, label, fontSize, labelColor, SpriteFactory.RoundedRect((int)size.X, (int)size.Y, size.Y * 0.5f), labelStyle);
    }
}
