namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>A resolved shader name: the program, and whether the name itself asks for blending.</summary>
internal sealed record ShaderEntry(ShaderProgram Program, bool AlwaysTransparent, bool FromLibrary);
