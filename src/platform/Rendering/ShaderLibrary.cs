using System.Reflection;
using System.Text;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// GLSL sources by shader name, for shaders that content brings along (the renderer's own are
/// built in). A source holds both stages: the renderer compiles it twice, once with
/// <c>VERTEX</c> and once with <c>FRAGMENT</c> defined, after a <c>#version 330</c> line.
/// </summary>
/// <remarks>
/// A source can paste in another registered source with a line <c>#include "Name"</c> (see
/// <see cref="Expand"/>). The library starts with the engine's own pieces: "Include/Vertex"
/// (the vertex layout and object transforms) and "Include/Lighting" (the scene's lights and
/// the functions that add them up).
/// </remarks>
public static class ShaderLibrary
{
    private static readonly Dictionary<string, string> Sources = new(StringComparer.Ordinal);

    static ShaderLibrary() => RegisterEmbedded(typeof(ShaderLibrary).Assembly);

    /// <summary>Counts registrations, so renderers know to rebuild a shader whose source changed.</summary>
    public static int Version { get; private set; }

    public static void Register(string name, string source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        lock (Sources)
        {
            Sources[name] = source;
            Version++;
        }
    }

    /// <summary>
    /// Registers every embedded resource of <paramref name="assembly"/> whose name starts with
    /// <paramref name="prefix"/> and ends in ".glsl"; the shader name is the rest without the
    /// extension ("Shaders/Fx/Glow.glsl" with prefix "Shaders/" is "Fx/Glow").
    /// </summary>
    public static int RegisterEmbedded(Assembly assembly, string prefix = "Shaders/")
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int count = 0;
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(prefix, StringComparison.Ordinal) || !resource.EndsWith(".glsl", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            Register(resource[prefix.Length..^".glsl".Length], reader.ReadToEnd());
            count++;
        }
        return count;
    }

    public static bool TryGet(string name, out string source)
    {
        lock (Sources)
            return Sources.TryGetValue(name, out source!);
    }

    /// <summary>
    /// The source with every <c>#include "Name"</c> line replaced by the registered source of
    /// that name, itself expanded. A piece is pasted wherever it is included (one source holds
    /// both stages, so a piece both need is included in each). <c>#line</c> directives keep
    /// compiler messages pointing at the right lines: the source is string 0, the pieces are
    /// numbered 1, 2, … in the order they are pasted.
    /// </summary>
    /// <exception cref="ShaderIncludeException">A name is not registered, an include line is malformed, or a piece includes itself.</exception>
    public static string Expand(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.Contains("#include", StringComparison.Ordinal)) return source;
        var output = new StringBuilder(source.Length * 2);
        int pasted = 0;
        Append(source, sourceNumber: 0, output, new List<string>(), ref pasted);
        return output.ToString();
    }

    private static void Append(string source, int sourceNumber, StringBuilder output, List<string> open, ref int pasted)
    {
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            string trimmed = line.Trim();
            if (!trimmed.StartsWith("#include", StringComparison.Ordinal))
            {
                output.Append(line);
                if (i < lines.Length - 1) output.Append('\n');
                continue;
            }
            string where = open.Count == 0 ? $"line {i + 1}" : $"line {i + 1} of \"{open[^1]}\"";
            string rest = trimmed["#include".Length..].Trim();
            if (rest.Length < 2 || rest[0] != '"' || rest[^1] != '"' || rest.IndexOf('"', 1) != rest.Length - 1)
                throw new ShaderIncludeException($"{where}: expected #include \"Name\", not {trimmed}");
            string name = rest[1..^1];
            if (open.Contains(name))
                throw new ShaderIncludeException($"{where}: \"{name}\" includes itself ({string.Join(" → ", open)} → {name})");
            if (!TryGet(name, out string piece))
                throw new ShaderIncludeException($"{where}: no shader source named \"{name}\" to include");
            int number = ++pasted;
            output.Append("#line 1 ").Append(number).Append('\n');
            open.Add(name);
            Append(piece, number, output, open, ref pasted);
            open.RemoveAt(open.Count - 1);
            if (output.Length > 0 && output[^1] != '\n') output.Append('\n');
            // Back in this source, at the line after the include.
            output.Append("#line ").Append(i + 2).Append(' ').Append(sourceNumber).Append('\n');
        }
    }
}
