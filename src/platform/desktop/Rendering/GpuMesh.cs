using Kestrel.Platform.Rendering;
using Raylib_cs;
using Mesh = Kestrel.Platform.Rendering.Mesh;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex array per chunk. The GL backend draws 16-bit indices, so a mesh
/// with more than 65,535 vertices is split into chunks of whole triangles that each fit.
/// A mesh that changes every frame (a skinned body) keeps its buffers: when only the vertex data
/// changed, <see cref="TryUpdate"/> writes it into the same vertex buffer through one reused
/// staging array, so neither GL objects nor large arrays are made per frame.
/// </summary>
internal sealed unsafe class GpuMesh : GpuResource
{
    private const int MaxChunkVertices = ushort.MaxValue;

    private readonly List<Chunk> _chunks = new();

    private int _vertexCount;
    private ulong _trianglesChecksum;
    private GpuVertex[]? _staging;

    private GpuMesh(int context, int version) : base(context) => Version = version;

    /// <summary>The <see cref="Mesh.Version"/> that was uploaded.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Chunk> Chunks => _chunks;

    public static GpuMesh Upload(Mesh mesh, int context)
    {
        var gpu = new GpuMesh(context, mesh.Version);
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return gpu;
        mesh.CheckTriangles();

        if (vertices.Length <= MaxChunkVertices)
        {
            var all = new GpuVertex[vertices.Length];
            for (int i = 0; i < all.Length; i++) all[i] = MakeVertex(mesh, i);
            var indices = new ushort[triangles.Length];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)triangles[i];
            gpu._chunks.Add(Chunk.Load(all, indices));
            gpu._vertexCount = vertices.Length;
            gpu._trianglesChecksum = Checksum(triangles);
            return gpu;
        }

        // Greedy split: triangles in order, each chunk remapping the vertices it uses.
        var remap = new Dictionary<int, ushort>();
        var chunkVertices = new List<GpuVertex>();
        var chunkIndices = new List<ushort>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!remap.ContainsKey(triangles[t + k])) fresh++;
            if (chunkVertices.Count + fresh > MaxChunkVertices)
            {
                gpu._chunks.Add(Chunk.Load(chunkVertices.ToArray(), chunkIndices.ToArray()));
                remap.Clear();
                chunkVertices.Clear();
                chunkIndices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = triangles[t + k];
                if (!remap.TryGetValue(source, out ushort local))
                {
                    local = (ushort)chunkVertices.Count;
                    remap[source] = local;
                    chunkVertices.Add(MakeVertex(mesh, source));
                }
                chunkIndices.Add(local);
            }
        }
        if (chunkIndices.Count > 0) gpu._chunks.Add(Chunk.Load(chunkVertices.ToArray(), chunkIndices.ToArray()));
        return gpu;
    }

    /// <summary>
    /// Sends the mesh's current vertex data into the existing vertex buffer when its vertex count
    /// and triangles are those uploaded (one chunk only); false when it must be uploaded anew.
    /// </summary>
    public bool TryUpdate(Mesh mesh)
    {
        if (mesh.Version == Version) return true;
        var vertices = mesh.vertices;
        if (_chunks.Count != 1 || vertices.Length != _vertexCount || Checksum(mesh.triangles) != _trianglesChecksum) return false;
        mesh.CheckTriangles();
        if (_staging is null || _staging.Length != vertices.Length) _staging = new GpuVertex[vertices.Length];
        for (int i = 0; i < _staging.Length; i++) _staging[i] = MakeVertex(mesh, i);
        fixed (GpuVertex* v = _staging)
            Rlgl.UpdateVertexBuffer(_chunks[0].Vbo, v, _staging.Length * GpuVertex.Stride, 0);
        Version = mesh.Version;
        return true;
    }

    /// <summary>A checksum of the index list, to tell changed triangles (even changed in place) from the uploaded ones.</summary>
    private static ulong Checksum(ReadOnlySpan<int> triangles)
    {
        ulong h = 14695981039346656037UL ^ (ulong)triangles.Length;
        foreach (int t in triangles) h = (h ^ (uint)t) * 1099511628211UL;
        return h;
    }

    private static GpuVertex MakeVertex(Mesh mesh, int i)
    {
        var normals = mesh.normals;
        var uv = mesh.uv;
        var colors = mesh.colors;
        return new GpuVertex
        {
            Position = mesh.vertices[i],
            Normal = i < normals.Length ? normals[i] : default,
            TexCoord = i < uv.Length ? uv[i] : default,
            Color = colors is not null && i < colors.Length ? colors[i] : new Color32(255, 255, 255, 255),
        };
    }

    public void Draw()
    {
        foreach (var chunk in _chunks)
        {
            Rlgl.EnableVertexArray(chunk.Vao);
            Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    protected override void Free()
    {
        foreach (var chunk in _chunks)
        {
            Rlgl.UnloadVertexBuffer(chunk.Vbo);
            Rlgl.UnloadVertexBuffer(chunk.Ebo);
            Rlgl.UnloadVertexArray(chunk.Vao);
        }
        _chunks.Clear();
    }

    internal readonly record struct Chunk(uint Vao, uint Vbo, uint Ebo, int IndexCount)
    {
        public static Chunk Load(GpuVertex[] vertices, ushort[] indices)
        {
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            uint vbo;
            fixed (GpuVertex* v = vertices)
                vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * GpuVertex.Stride, false);
            Attribute(0, 3, Rlgl.FLOAT, false, GpuVertex.PositionOffset);
            Attribute(1, 2, Rlgl.FLOAT, false, GpuVertex.TexCoordOffset);
            Attribute(2, 3, Rlgl.FLOAT, false, GpuVertex.NormalOffset);
            Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.ColorOffset);
            uint ebo;
            fixed (ushort* i = indices)
                ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            return new Chunk(vao, vbo, ebo, indices.Length);
        }

        private static void Attribute(uint index, int size, int type, bool normalized, int offset)
        {
            Rlgl.SetVertexAttribute(index, size, type, normalized, GpuVertex.Stride, offset);
            Rlgl.EnableVertexAttribute(index);
        }
    }
}
