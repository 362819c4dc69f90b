/*
 * Fixes the byte layout of a mesh vertex, with constants that must match the order and size of the
 * fields.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>The interleaved vertex layout of uploaded meshes (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    /// <summary>
    /// 12 (position) + 8 (texture coordinate) + 12 (normal) + 4 (colour) = 36.
    /// </summary>
    public const int Stride = 36;
    public const int PositionOffset = 0;
    public const int TexCoordOffset = 12;
    public const int NormalOffset = 20;
    public const int ColorOffset = 32;

    public Vector3 Position;
    public Vector2 TexCoord;
    public Vector3 Normal;
    public Color32 Color;
}
