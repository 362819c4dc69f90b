using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.UI;

/// <summary>Shows a texture (a picture, a render target) in the rectangle; <see cref="uvRect"/> picks the part shown.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    protected override void OnPopulateMesh(UIDrawContext context) => context.AddQuad(context.rect, uvRect, texture);
}
