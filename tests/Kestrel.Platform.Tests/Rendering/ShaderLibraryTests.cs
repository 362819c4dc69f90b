/*
 * Checks how ShaderLibrary replaces #include lines with registered sources, and how it reports
 * includes it cannot resolve. Tests first register named pieces, then call Expand on a source that
 * refers to them. The names start with Tests/ because the registry is static and also holds the
 * engine's own pieces.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Tests.Rendering;

public sealed class ShaderLibraryTests
{
    [Fact]
    public void Includes_are_pasted_in_place_nested_with_line_directives_back_to_the_including_source()
    {
        ShaderLibrary.Register("Tests/Include/Inner", "float inner() { return 1.0; }");
        ShaderLibrary.Register("Tests/Include/Outer", "#include \"Tests/Include/Inner\"\nfloat outer() { return inner(); }\n");
        // The first directive is indented and has trailing spaces, both of which are accepted.
        const string source = "#version 330\n#ifdef VERTEX\n  #include \"Tests/Include/Outer\"  \nvoid main() {}\n#endif\n#ifdef FRAGMENT\n#include \"Tests/Include/Inner\"\n#endif";

        Assert.Equal(
            "#version 330\n#ifdef VERTEX\n" +
            "#line 1 1\n" + "#line 1 2\n" + "float inner() { return 1.0; }\n" + "#line 2 1\n" + "float outer() { return inner(); }\n" + "#line 4 0\n" +
            "void main() {}\n#endif\n#ifdef FRAGMENT\n" +
            "#line 1 3\n" + "float inner() { return 1.0; }\n" + "#line 8 0\n" +
            "#endif",
            ShaderLibrary.Expand(source));
        // Without a directive at the start of a line the text comes back unchanged, with no #line
        // added.
        string plain = source.Replace("#include", "// include");
        Assert.Equal(plain, ShaderLibrary.Expand(plain));
    }

    [Theory]
    [InlineData("#include \"Tests/Include/Nowhere\"", "line 1: no shader source named \"Tests/Include/Nowhere\" to include")]
    [InlineData("void f();\n#include Tests/Include/Inner", "line 2: expected #include \"Name\", not #include Tests/Include/Inner")]
    [InlineData("#include \"a\" \"b\"", "line 1: expected #include \"Name\"")]
    [InlineData("#include \"Tests/Include/Inner", "line 1: expected #include \"Name\"")]
    [InlineData("#include Tests/Include/Inner\"", "line 1: expected #include \"Name\"")]
    [InlineData("#include \"", "line 1: expected #include \"Name\"")]
    [InlineData("#include \"Tests/Include/Loop A\"", "line 2 of \"Tests/Include/Loop B\": \"Tests/Include/Loop A\" includes itself (Tests/Include/Loop A → Tests/Include/Loop B → Tests/Include/Loop A)")]
    public void A_missing_malformed_or_circular_include_is_refused_naming_where(string source, string message)
    {
        ShaderLibrary.Register("Tests/Include/Loop A", "#include \"Tests/Include/Loop B\"");
        ShaderLibrary.Register("Tests/Include/Loop B", "// B\n#include \"Tests/Include/Loop A\"");
        var e = Assert.Throws<ShaderIncludeException>(() => ShaderLibrary.Expand(source));
        // Compares the beginning only, because some rows give just the first part of the message.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void The_engine_s_own_pieces_are_registered_from_the_start()
    {
        Assert.True(ShaderLibrary.TryGet("Include/Vertex", out string vertex));
        Assert.Contains("uniform mat4 _ViewProjection;", vertex);
        Assert.True(ShaderLibrary.TryGet("Include/Lighting", out string lighting));
        Assert.Contains("void addDirectionalLights(", lighting);
        Assert.Contains("void addPointLights(", lighting);
    }
}
