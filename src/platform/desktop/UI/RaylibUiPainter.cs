using System.Numerics;
using Kestrel.Platform.UI;
using Raylib_cs;
using KColor = Kestrel.Platform.Rendering.Color;
using KTexture = Kestrel.Platform.Rendering.Texture;

namespace Kestrel.Platform.Desktop.UI;

/// <summary>
/// Draws a <see cref="UIDrawList"/> with Raylib into the currently bound target (the phone
/// screen's render texture). The list uses a bottom-left origin; Raylib's 2D drawing uses a
/// top-left one, so y becomes height − y here. Texture coordinates are passed as they are:
/// GPU textures hold rows bottom row first, so v = 0 is the bottom row on both sides.
/// </summary>
public sealed class RaylibUiPainter
{
    private readonly RaylibFontMetrics _fonts;

    public RaylibUiPainter(RaylibFontMetrics fonts) => _fonts = fonts;

    /// <summary>
    /// Paints every command in order. <paramref name="textureLookup"/> gives the GPU texture of
    /// a texture (uploading it when needed); a texture whose id is 0 draws as a plain colour.
    /// </summary>
    public void Paint(UIDrawList list, int screenWidth, int screenHeight, Func<KTexture, Texture2D> textureLookup)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(textureLookup);
        // The list is laid out for its own screen size; stretch if the target differs.
        float sx = list.screenWidth > 0 ? (float)screenWidth / list.screenWidth : 1f;
        float sy = list.screenHeight > 0 ? (float)screenHeight / list.screenHeight : 1f;
        float height = screenHeight;

        Rlgl.DrawRenderBatchActive();
        // Fills and turned rectangles come in either winding.
        Rlgl.DisableBackfaceCulling();
        var batch = new BatchState();
        bool scissor = false;
        Rect currentClip = default;
        try
        {
            foreach (var c in list.commands)
            {
                if (c.color.a <= 0f) continue;
                if (c.clipped != scissor || (c.clipped && c.clipRect != currentClip))
                {
                    if (scissor) Raylib.EndScissorMode();
                    batch.Reset(); // the scissor change flushes Raylib's batch
                    scissor = c.clipped;
                    currentClip = c.clipRect;
                    if (scissor)
                    {
                        var r = c.clipRect;
                        int x0 = (int)MathF.Floor(r.xMin * sx), x1 = (int)MathF.Ceiling(r.xMax * sx);
                        int top = (int)MathF.Floor(height - r.yMax * sy), bottom = (int)MathF.Ceiling(height - r.yMin * sy);
                        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
                    }
                }
                switch (c.type)
                {
                    case UIDrawCommandType.Quad:
                        DrawQuad(c, sx, sy, height, textureLookup, ref batch);
                        break;
                    case UIDrawCommandType.Triangles:
                        DrawTriangles(list, c, sx, sy, height, textureLookup, ref batch);
                        break;
                    case UIDrawCommandType.Text:
                        DrawText(c, sx, sy, height);
                        batch.Reset(); // glyphs are drawn by Raylib with the font's texture
                        break;
                }
            }
        }
        finally
        {
            if (scissor) Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static uint TextureId(KTexture? texture, Func<KTexture, Texture2D> lookup)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        var t = lookup(texture);
        return t.Id != 0 ? t.Id : Rlgl.GetTextureIdDefault();
    }

    private static void SetColor(KColor c)
    {
        var b = (Kestrel.Platform.Rendering.Color32)c;
        Rlgl.Color4ub(b.r, b.g, b.b, b.a);
    }

    /// <summary>
    /// The primitive and texture of the commands in Raylib's batch since it was last flushed.
    /// Raylib's batch gives a draw whose primitive changes its default texture, and a draw whose
    /// texture changes keeps the primitive of an older draw, so a quad after a fill of the same
    /// sprite came out untextured (a square where a disc belongs). The batch is flushed whenever
    /// either changes, and each command then names its primitive before its texture.
    /// </summary>
    private struct BatchState
    {
        private int _mode;
        private uint _texture;

        public void Reset() => (_mode, _texture) = (-1, 0);

        public BatchState() => Reset();

        public void Begin(DrawMode mode, uint texture, int vertices)
        {
            if ((int)mode != _mode || texture != _texture) Rlgl.DrawRenderBatchActive();
            // A full batch is flushed here too; either way the batch is empty or holds this pair.
            Rlgl.CheckRenderBatchLimit(vertices);
            (_mode, _texture) = ((int)mode, texture);
            Rlgl.Begin((int)mode);
            Rlgl.SetTexture(texture);
        }
    }

    private static void DrawQuad(in UIDrawCommand c, float sx, float sy, float height, Func<KTexture, Texture2D> lookup, ref BatchState batch)
    {
        float x0 = c.rect.xMin * sx, x1 = c.rect.xMax * sx;
        float top = height - c.rect.yMax * sy, bottom = height - c.rect.yMin * sy;
        var uv = c.uvRect;
        batch.Begin(DrawMode.Quads, TextureId(c.texture, lookup), 4);
        SetColor(c.color);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Top-left, bottom-left, bottom-right, top-right, as Raylib's own textured quads.
        Rlgl.TexCoord2f(uv.xMin, uv.yMax);
        Rlgl.Vertex2f(x0, top);
        Rlgl.TexCoord2f(uv.xMin, uv.yMin);
        Rlgl.Vertex2f(x0, bottom);
        Rlgl.TexCoord2f(uv.xMax, uv.yMin);
        Rlgl.Vertex2f(x1, bottom);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        Rlgl.Vertex2f(x1, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawTriangles(UIDrawList list, in UIDrawCommand c, float sx, float sy, float height, Func<KTexture, Texture2D> lookup, ref BatchState batch)
    {
        batch.Begin(DrawMode.Triangles, TextureId(c.texture, lookup), c.vertexCount);
        SetColor(c.color);
        for (int i = 0; i < c.vertexCount; i++)
        {
            var v = list.vertices[c.firstVertex + i];
            Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
            Rlgl.Vertex2f(v.position.X * sx, height - v.position.Y * sy);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UIDrawCommand c, float sx, float sy, float height)
    {
        if (string.IsNullOrEmpty(c.text)) return;
        float size = c.fontSize * sy;
        var font = _fonts.FontFor(c.fontStyle);
        // Centre the glyph box (one font size tall) in the line box.
        float y = height - c.textPosition.Y * sy + size * (RaylibFontMetrics.LineHeightFactor - 1f) * 0.5f;
        var b = (Kestrel.Platform.Rendering.Color32)c.color;
        Raylib.DrawTextEx(font, c.text, new Vector2(c.textPosition.X * sx, y), size, _fonts.Spacing(c.fontStyle, size),
            new Color(b.r, b.g, b.b, b.a));
    }
}
