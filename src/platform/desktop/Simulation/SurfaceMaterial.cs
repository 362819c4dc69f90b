using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>How a room surface looks: a base colour and the procedural texture laid over it.</summary>
public sealed class SurfaceMaterial
{
    public Color BaseColor = Color.White;
    /// <summary>Second colour some patterns use (plank joints, rug motifs, poster accents).</summary>
    public Color AccentColor = Color.Black;
    public SurfacePattern Pattern = SurfacePattern.Plain;
    public int TextureWidth = 256;
    public int TextureHeight = 256;
    /// <summary>Seed of the pattern's noise, so two posters of one pattern differ.</summary>
    public int Seed;
    /// <summary>
    /// Share (0…1) of the voxels on this surface that yield a feature point: detailed textures
    /// give many, plain paint few, as a camera-based tracker would find.
    /// </summary>
    public float FeatureDensity = 0.6f;

    /// <summary>The texture generated for this material, shared by every surface that uses it.</summary>
    internal Texture2D? texture;
}
