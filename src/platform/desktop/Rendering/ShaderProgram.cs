using System.Numerics;
using System.Text;
using Kestrel.Platform.Rendering;
using Raylib_cs;
using Color = Kestrel.Platform.Rendering.Color;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// A compiled GLSL program and the uniform locations it was asked for, by name. Sources hold
/// both stages between <c>#ifdef VERTEX</c> and <c>#ifdef FRAGMENT</c>.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    private ShaderProgram(string name, uint id)
    {
        Name = name;
        Id = id;
    }

    public string Name { get; }
    public uint Id { get; private set; }

    /// <summary>
    /// Builds the program with extra <c>#define</c>s, its <c>#include</c>s pasted in from the
    /// <see cref="ShaderLibrary"/>; null (after an error line in the log) when an include is
    /// missing or the program does not compile or link.
    /// </summary>
    public static ShaderProgram? Compile(string name, string source, IReadOnlyList<string> defines)
    {
        try
        {
            source = ShaderLibrary.Expand(source);
        }
        catch (ShaderIncludeException e)
        {
            Log.Error($"Renderer::ERROR: shader '{name}' did not compile: {e.Message}.");
            return null;
        }
        string vs = Stage(source, "VERTEX", defines);
        string fs = Stage(source, "FRAGMENT", defines);
        byte[] vsBytes = Encoding.UTF8.GetBytes(vs + "\0");
        byte[] fsBytes = Encoding.UTF8.GetBytes(fs + "\0");
        uint id;
        fixed (byte* v = vsBytes)
        fixed (byte* f = fsBytes)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // On failure the backend hands out its default program instead.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Renderer::ERROR: shader '{name}' did not compile or link (details above).");
            return null;
        }
        return new ShaderProgram(name, id);
    }

    private static string Stage(string source, string stage, IReadOnlyList<string> defines)
    {
        // The #version line must come first; content sources may carry their own.
        string body = source;
        string version = "#version 330";
        var lines = source.Split('\n');
        if (lines.Length > 0 && lines[0].TrimStart().StartsWith("#version", StringComparison.Ordinal))
        {
            version = lines[0].Trim();
            body = string.Join('\n', lines.Skip(1));
        }
        var header = new StringBuilder().Append(version).Append('\n').Append("#define ").Append(stage).Append(" 1\n");
        // "NAME" defines NAME as 1; "NAME VALUE" gives it the value.
        foreach (var define in defines) header.Append("#define ").Append(define).Append(define.Contains(' ') ? "\n" : " 1\n");
        return header.Append("#line 1\n").Append(body).ToString();
    }

    /// <summary>The uniform's location, or −1 when the program has no such active uniform.</summary>
    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        byte[] bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            loc = Rlgl.GetLocationUniform(Id, (sbyte*)p);
        _locations[name] = loc;
        return loc;
    }

    public void SetFloat(string name, float value)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public void SetInt(string name, int value)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public void SetVector(string name, Vector4 value)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void SetVector3(string name, Vector3 value)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public void SetVector3Array(string name, ReadOnlySpan<Vector3> values)
    {
        int loc = Location(name);
        if (loc < 0 || values.IsEmpty) return;
        fixed (Vector3* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, values.Length);
    }

    public void SetVector4Array(string name, ReadOnlySpan<Vector4> values)
    {
        int loc = Location(name);
        if (loc < 0 || values.IsEmpty) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>Sets a matrix given in the engine's row-vector form, so GLSL reads it as <c>m * v</c>.</summary>
    public void SetMatrix(string name, in Matrix4x4 rowVectorForm)
    {
        int loc = Location(name);
        // The backend takes column-vector matrices; the transpose of a row-vector matrix is one.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorForm));
    }

    /// <summary>Binds a GL texture to a unit and points the sampler uniform at it; false when the shader has no such sampler.</summary>
    public bool SetTexture(string name, int unit, uint textureId)
    {
        int loc = Location(name);
        if (loc < 0) return false;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        return true;
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadShaderProgram(Id);
        Id = 0;
    }
}
