using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content;

/// <summary>What the dog content brings to the engine besides its scenes: its shaders, registered once per process.</summary>
public static class DogAssets
{
    public const string FadeShader = "Dogs/Fade";
    public const string CoatShader = "Dogs/Coat";

    private static readonly Lazy<int> Registered = new(() => ShaderLibrary.RegisterEmbedded(typeof(DogAssets).Assembly));

    /// <summary>Registers the shaders; returns how many there are.</summary>
    public static int Register() => Registered.Value;
}
