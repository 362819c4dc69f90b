using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// Everything the UI draws in one frame, in drawing order: canvases by sorting order (camera
/// canvases first), elements in hierarchy order, canvas-group alpha applied, mask clipping
/// attached. Built in managed code, so it can be inspected without a renderer; a backend
/// painter turns it into pixels.
/// </summary>
public sealed class UIDrawList
{
    public readonly List<UIDrawCommand> commands = new();
    public readonly List<UIVertex> vertices = new();
    public int screenWidth;
    public int screenHeight;
    /// <summary>The graphics collected for the frame, kept between frames so building makes no garbage.</summary>
    private readonly List<GraphicEntry> _entries = new();
    private UIDrawContext? _context;

    public void Clear()
    {
        commands.Clear();
        vertices.Clear();
    }

    /// <summary>Lays out and collects every active canvas of the running engine.</summary>
    public void Build()
    {
        Clear();
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        CanvasTraversal.UpdateLayout();
        var entries = _entries;
        entries.Clear();
        CanvasTraversal.Collect(entries);
        var ctx = _context ??= new UIDrawContext(this);
        foreach (var e in entries)
        {
            if (!e.Visible || e.Alpha <= 0f) continue;
            if (e.Clipped && (e.Clip.width <= 0 || e.Clip.height <= 0)) continue;
            if (e.Clipped && !e.Clip.Overlaps(e.Layout.ToScreenRect(e.Layout.Local))) continue;
            ctx.Begin(e);
            try
            {
                e.Graphic.Populate(ctx);
            }
            catch (Exception ex)
            {
                Log.Error($"{e.Graphic.GetType().Name}::ERROR: drawing '{e.Graphic.Name}' failed: {ex.Message}");
            }
        }
    }

    /// <summary>Number of commands of a kind (diagnostics and tests).</summary>
    public int Count(UIDrawCommandType type) => commands.Count(c => c.type == type);

    internal void AddQuad(in UIDrawCommand template, Rect rect, Rect uv, Texture? texture)
    {
        var c = template;
        c.type = UIDrawCommandType.Quad;
        c.rect = rect;
        c.uvRect = uv;
        c.texture = texture;
        commands.Add(c);
    }
}
