namespace Kestrel.Platform.Rendering;

/// <summary>A shader source's <c>#include</c> that cannot be resolved (see <see cref="ShaderLibrary.Expand"/>).</summary>
public sealed class ShaderIncludeException(string message) : Exception(message);
