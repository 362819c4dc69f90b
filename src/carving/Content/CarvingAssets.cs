using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content;

/// <summary>
/// What the carving experience brings to the engine besides its scene: its shaders (the GLSL
/// sources embedded in this assembly) and its layers. Registering is done once per process:
/// the experience's install step calls it, and so does the pumpkin content, which is also
/// built on its own (renders, benchmarks).
/// </summary>
public static class CarvingAssets
{
    private static readonly Lazy<int> Registered = new(RegisterOnce);

    /// <summary>Registers the shaders and layers; returns how many shaders were registered.</summary>
    public static int Register() => Registered.Value;

    private static int RegisterOnce()
    {
        CarvingLayers.Declare();
        return ShaderLibrary.RegisterEmbedded(typeof(CarvingAssets).Assembly);
    }
}
