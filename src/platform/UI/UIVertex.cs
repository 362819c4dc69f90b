using System.Numerics;

namespace Kestrel.Platform.UI;

/// <summary>A vertex of a triangle command: position in phone pixels (bottom-left origin) and texture coordinates (bottom-left origin).</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;

    public UIVertex(Vector2 position, Vector2 uv)
    {
        this.position = position;
        this.uv = uv;
    }
}
