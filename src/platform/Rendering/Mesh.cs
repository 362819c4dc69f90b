using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// Indexed triangles with per-vertex normals, texture coordinates and optional colours.
/// </summary>
/// <remarks>
/// Winding: a triangle (a, b, c) faces the side from which its corners run clockwise, and in
/// the left-handed world that side is the one <c>Vector3.Cross(b − a, c − a)</c> points to. The
/// renderer culls back faces by this rule; every generator in <see cref="MeshFactory"/> follows it.
/// Arrays are held, not copied: after changing one in place, call <see cref="MarkModified"/>.
/// </remarks>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[]? _colors;
    private int[] _triangles = [];
    private Bounds _bounds;
    private int _boundsVersion = -1;

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkModified(); }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkModified(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; MarkModified(); }
    }

    public Color32[]? colors
    {
        get => _colors;
        set { _colors = value; MarkModified(); }
    }

    /// <summary>Three vertex indices per triangle, clockwise as seen from the front.</summary>
    public int[] triangles
    {
        get => _triangles;
        set { _triangles = value ?? []; MarkModified(); }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Box around the vertices, kept up to date with every change.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion != Version) RecalculateBounds();
            return _bounds;
        }
    }

    /// <summary>Counts changes; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public void MarkModified() => Version++;

    /// <summary>The backend's GPU copy of this mesh.</summary>
    internal object? NativeHandle { get; set; }

    /// <summary>
    /// Area-weighted average of the face normals around each vertex. Vertices are matched by
    /// index only, so split vertices (a box's corners) keep their hard edges.
    /// </summary>
    public void RecalculateNormals()
    {
        CheckTriangles();
        var result = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Unnormalised: its length is twice the triangle's area, which weights the average.
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (int i = 0; i < result.Length; i++)
        {
            float length = result[i].Length();
            result[i] = length > 0f ? result[i] / length : Vector3.UnitY;
        }
        normals = result;
    }

    public void RecalculateBounds()
    {
        _boundsVersion = Version;
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Throws unless the index list is whole triangles of valid vertex indices.</summary>
    public void CheckTriangles()
    {
        if (_triangles.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{Name}' has {_triangles.Length} indices, not a multiple of three.");
        foreach (int index in _triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new InvalidOperationException($"Mesh '{Name}' refers to vertex {index} of {_vertices.Length}.");
        }
    }
}
