using System.Numerics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>Materials of the pumpkin's carved layers, stem and accessories.</summary>
public static class PumpkinMaterials
{
    /// <summary>The carved-pumpkin shader (Content/Shaders/Pumpkin.glsl, registered by <see cref="CarvingAssets"/>).</summary>
    public const string PumpkinShader = "Carving/Pumpkin";

    /// <summary>
    /// Its variants for the skin (<see cref="SkinShader"/> with a broad highlight,
    /// <see cref="GlossySkinShader"/> with a sharp one), the wall shells and the inner body,
    /// each without what its layer never shows.
    /// </summary>
    public const string SkinShader = "Carving/PumpkinSkin", GlossySkinShader = "Carving/PumpkinSkinGlossy",
        WallShader = "Carving/PumpkinWall", InnerShader = "Carving/PumpkinInner";

    /// <summary>
    /// Skins up to this glossiness work their highlight out per vertex: it spreads over so many
    /// of the body's triangles that it looks the same, and software GL is spared that work for
    /// every pixel of a pumpkin filling the screen. Glossier skins keep the sharp highlight per pixel.
    /// </summary>
    public const float BroadHighlightGloss = 0.3f;

    /// <summary>
    /// Where the drawing area lands on the front, in body units: half width, half height, centre
    /// height. About 70 % of the body's width and half its height, so the face drawn in it spans
    /// the front as a jack-o'-lantern's does.
    /// </summary>
    public static readonly Vector4 CarveArea = new(0.36f, 0.2f, 0.02f, 0f);

    /// <summary>
    /// Draw order of the layers, outermost first, whatever their bounds: the skin is drawn
    /// before the wall shells and the inner body, so the depth test rejects their pixels behind
    /// it before they are shaded. (Nearest bounds points alone put a shell that only covers the
    /// front ahead of the skin.)
    /// </summary>
    public const int SkinQueue = Material.GeometryQueue, WallQueue = Material.GeometryQueue + 10, InnerQueue = Material.GeometryQueue + 20;

    public static Material Exterior(ExteriorLook look)
    {
        var m = Carved($"Exterior {look.Name}", look.Skin, look.Gloss <= BroadHighlightGloss ? SkinShader : GlossySkinShader);
        m.SetFloat("_Speckle", look.Speckle);
        m.SetFloat("_Glossiness", look.Gloss);
        return m;
    }

    public static Material Thickness(ThicknessLook look)
    {
        var m = Carved($"Thickness {look.Name}", look.Flesh, WallShader);
        m.RenderQueue = WallQueue;
        m.SetColor("_EmissionColor", look.Glow);
        m.SetFloat("_Flicker", 0.6f);
        return m;
    }

    /// <summary>
    /// The inner body: its inside glows through the cuts. Away from the cuts only its inside can
    /// be seen, so it culls its outward faces; where a cut reaches it draws both (see <see cref="CarvedLayers"/>).
    /// </summary>
    public static Material Inner(string name, Color glow)
    {
        var m = Carved($"Inner {name}", glow * 0.8f, InnerShader);
        m.RenderQueue = InnerQueue;
        m.SetColor("_InteriorColor", glow);
        m.SetColor("_EmissionColor", glow * 0.4f);
        m.SetFloat("_Flicker", 1f);
        m.SetFloat("_Cull", 1f);
        return m;
    }

    public static Material Stem(string name, Color colour) => Lit($"Stem {name}", colour, gloss: 0.15f);

    public static Material Lit(string name, Color colour, float gloss = 0.3f, Color? emission = null)
    {
        var m = new Material(ShaderNames.Standard) { Name = name, color = colour };
        m.SetFloat("_Glossiness", gloss);
        if (emission is { } e) m.SetColor("_EmissionColor", e);
        return m;
    }

    /// <summary>A glowing surface, unaffected by the room's light.</summary>
    public static Material Glow(string name, Color colour) => new(ShaderNames.Unlit) { Name = name, color = colour };

    private static Material Carved(string name, Color colour, string shader)
    {
        var m = new Material(shader) { Name = name, color = colour };
        m.SetFloat("_Carve", 1f);
        m.SetVector("_CarveArea", CarveArea);
        return m;
    }
}
