using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Content;

/// <summary>The two looks of a dog's body: its opaque coat and the transparent teleport material.</summary>
public static class DogMaterials
{
    /// <summary>The glow at the silhouette half-way through a teleport.</summary>
    public static readonly Color TeleportGlow = new(0.45f, 0.85f, 1f);

    /// <summary>The coat: the body's vertex colours, lit per vertex, with a soft sheen.</summary>
    public static Material Coat(string dogName)
    {
        DogAssets.Register();
        var m = new Material(DogAssets.CoatShader) { Name = dogName + " Coat" };
        m.SetFloat("_Glossiness", 0.04f);
        return m;
    }

    /// <summary>The fade material: "_Color" white and opaque as authored; the teleport drives its alpha.</summary>
    public static Material Fade(string dogName)
    {
        DogAssets.Register();
        var m = new Material(DogAssets.FadeShader) { Name = dogName + " Fade", RenderQueue = Material.TransparentQueue };
        m.SetColor(Material.ColorProperty, Color.White);
        m.SetColor("_RimColor", TeleportGlow);
        return m;
    }
}
