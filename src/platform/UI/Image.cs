using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>
/// Shows a sprite (or a plain colour without one) in the rectangle. A filled image shows only
/// part of it: a strip from one edge, or a radial sweep, by <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple = 0,
        /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
        Sliced = 1,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts; the values of the origin enumeration of <see cref="fillMethod"/>.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's aspect ratio, fitted inside the rectangle around the pivot.</summary>
    public bool preserveAspect;

    [ContentField] private float _fillAmount = 1f;

    private readonly List<Vector2> _positions = new();
    private readonly List<Vector2> _uvs = new();

    /// <summary>The shown fraction of a filled image, 0…1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rectangle the sprite is drawn in, in local units (after keeping the aspect ratio).</summary>
    public Rect GetDrawingRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.Rect.Height == 0 || r.width <= 0 || r.height <= 0) return r;
        float spriteAspect = (float)sprite.Rect.Width / sprite.Rect.Height;
        float rectAspect = r.width / r.height;
        var p = rectTransform.pivot;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * p.Y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * p.X, r.y, w, r.height);
    }

    /// <summary>
    /// Nine quads: corners at the border's size (one sprite pixel to one canvas unit, shrunk
    /// evenly when the rectangle is smaller than the two borders), edges stretched one way, the
    /// middle both ways.
    /// </summary>
    private static void AddSliced(UIDrawContext context, Rect r, Rect uv, Sprite sprite, Texture? tex)
    {
        var b = sprite.Border;
        float sx = MathF.Min(1f, r.width / MathF.Max(b.X + b.Z, 1e-3f)), sy = MathF.Min(1f, r.height / MathF.Max(b.Y + b.W, 1e-3f));
        float s = MathF.Min(sx, sy);
        Span<float> xs = [r.x, r.x + b.X * s, r.xMax - b.Z * s, r.xMax];
        Span<float> ys = [r.y, r.y + b.Y * s, r.yMax - b.W * s, r.yMax];
        float du = uv.width / sprite.Rect.Width, dv = uv.height / sprite.Rect.Height;
        Span<float> us = [uv.x, uv.x + b.X * du, uv.xMax - b.Z * du, uv.xMax];
        Span<float> vs = [uv.y, uv.y + b.Y * dv, uv.yMax - b.W * dv, uv.yMax];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            context.AddQuad(Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMaxRect(us[i], vs[j], us[i + 1], vs[j + 1]), tex);
        }
    }

    protected override void OnPopulateMesh(UIDrawContext context)
    {
        var r = GetDrawingRect(context.rect);
        Texture? tex = sprite?.Texture;
        var uvv = sprite?.UV ?? new Vector4(0, 0, 1, 1);
        var uv = Rect.MinMaxRect(uvv.X, uvv.Y, uvv.Z, uvv.W);
        if (type == Type.Sliced && sprite is { HasBorder: true })
        {
            AddSliced(context, r, uv, sprite, tex);
            return;
        }
        if (type != Type.Filled || _fillAmount >= 1f)
        {
            context.AddQuad(r, uv, tex);
            return;
        }
        if (_fillAmount <= 0f) return;
        float a = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
                float w = r.width * a, uw = uv.width * a;
                context.AddQuad(
                    new Rect(fromRight ? r.xMax - w : r.x, r.y, w, r.height),
                    new Rect(fromRight ? uv.xMax - uw : uv.x, uv.y, uw, uv.height), tex);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == (int)OriginVertical.Top;
                float h = r.height * a, uh = uv.height * a;
                context.AddQuad(
                    new Rect(r.x, fromTop ? r.yMax - h : r.y, r.width, h),
                    new Rect(uv.x, fromTop ? uv.yMax - uh : uv.y, uv.width, uh), tex);
                break;
            }
            default:
                RadialFill.Tessellate(r, uv, fillMethod, fillOrigin, fillClockwise, a, _positions, _uvs);
                context.AddTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs), tex);
                break;
        }
    }
}
