/*
 * Converts between engine meshes and binary glTF. Write copies the vertex and index arrays as raw
 * bytes into buffer views and describes each with an accessor. Read parses and validates the file,
 * checks its shape and vertex count, then copies the data out and checks the indices before it
 * builds a Mesh. Parsing and data errors leave Read as BundleException, except running out of
 * memory, which passes through.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kestrel.Platform.Rendering;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Mesh = Kestrel.Platform.Rendering.Mesh;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// Meshes in bundles as binary glTF: one mesh of one triangle-list primitive with positions,
/// optional normals and texture coordinates, and 32-bit indices. The engine's left-handed
/// coordinates are kept as they are, so a mesh reads back exactly as it was written.
/// </summary>
public static class GltfMeshCodec
{
    public static byte[] Write(Mesh mesh)
    {
        var model = ModelRoot.CreateModel();
        var gltfMesh = model.CreateMesh(string.IsNullOrEmpty(mesh.Name) ? "mesh" : mesh.Name);
        var primitive = gltfMesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Accessor(model, mesh.vertices, DimensionType.VEC3));
        // All attributes of a glTF primitive must have the same count, so normals, and likewise
        // texture coordinates, are left out unless there is one per vertex.
        if (mesh.normals.Length == mesh.VertexCount) primitive.SetVertexAccessor("NORMAL", Accessor(model, mesh.normals, DimensionType.VEC3));
        if (mesh.uv.Length == mesh.VertexCount) primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, mesh.uv, DimensionType.VEC2));
        var indices = mesh.triangles;
        // An int and an unsigned int have the same bits for values from zero up, so the indices
        // need no conversion.
        var indexBytes = MemoryMarshal.AsBytes(indices.AsSpan()).ToArray();
        var indexView = model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        model.UseScene(0).CreateNode(gltfMesh.Name).Mesh = gltfMesh;
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// T must be tightly packed floats matching dimensions, as nothing here checks it: a Vector3 is
    /// 12 bytes and goes with VEC3, a Vector2 is 8 and goes with VEC2.
    /// </summary>
    private static Accessor Accessor<T>(ModelRoot model, T[] data, DimensionType dimensions) where T : struct
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        // The length is counted in elements, not bytes: 100 positions give 100 here, over a view
        // of 1,200 bytes.
        accessor.SetVertexData(view, 0, data.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }

    /// <summary>Reads a mesh; anything that is not such a glTF file is a <see cref="BundleException"/>.</summary>
    public static Mesh Read(byte[] glb, string name, BundleLimits limits)
    {
        ModelRoot model;
        try
        {
            model = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BundleException($"mesh '{name}' is not valid glTF: {FirstLine(e.Message)}", e);
        }
        var primitive = model.LogicalMeshes.Count == 1 && model.LogicalMeshes[0].Primitives.Count == 1 ? model.LogicalMeshes[0].Primitives[0] : null;
        if (primitive is null) throw new BundleException($"mesh '{name}' must hold exactly one mesh with one primitive");
        if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) throw new BundleException($"mesh '{name}' is not a triangle list");
        var positions = primitive.GetVertexAccessor("POSITION") ?? throw new BundleException($"mesh '{name}' has no positions");
        // Checked on the accessor's count, before any array of that size is allocated.
        if (positions.Count > limits.MaxVertices) throw new BundleException($"mesh '{name}' has {positions.Count} vertices, more than {limits.MaxVertices}");
        try
        {
            var vertices = positions.AsVector3Array().ToArray();
            // Without an index accessor, glTF takes the vertices in order, so 6 vertices give
            // indices 0 to 5 and two triangles.
            var indices = primitive.IndexAccessor is null
                ? Enumerable.Range(0, vertices.Length).ToArray()
                : primitive.IndexAccessor.AsIndicesArray().Select(i => (int)i).ToArray();
            // An unsigned index too big for an int turns negative in an unchecked cast
            // (4,294,967,295 becomes -1), which is why i < 0 is tested as well. A count such as 7
            // fails because it does not make whole triangles.
            if (indices.Length % 3 != 0 || indices.Any(i => i < 0 || i >= vertices.Length))
                throw new BundleException($"mesh '{name}' has indices outside its vertices");
            var mesh = new Mesh { Name = Path.GetFileNameWithoutExtension(name), vertices = vertices };
            if (primitive.GetVertexAccessor("NORMAL") is { } normals && normals.Count == vertices.Length) mesh.normals = normals.AsVector3Array().ToArray();
            if (primitive.GetVertexAccessor("TEXCOORD_0") is { } uv && uv.Count == vertices.Length) mesh.uv = uv.AsVector2Array().ToArray();
            mesh.triangles = indices;
            // Has to follow the triangles, from which normals are calculated. It covers files with
            // no normals or with a count that does not match, so a mesh written without them comes
            // back with calculated ones.
            if (mesh.normals.Length != vertices.Length) mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }
        catch (Exception e) when (e is not BundleException and not OutOfMemoryException)
        {
            throw new BundleException($"mesh '{name}' has unreadable data: {FirstLine(e.Message)}", e);
        }
    }

    /// <summary>
    /// Keeps a library's multi-line message to one line in the error: "bad\r\nmore" becomes "bad".
    /// </summary>
    internal static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

}
