namespace Kestrel.Platform.Rendering;

/// <summary>Names of the shaders the renderer ships; materials refer to shaders by these names.</summary>
public static class ShaderNames
{
    /// <summary>
    /// "_MainTex" times "_Color" lit by the ambient light, up to two directional and four point
    /// lights; optional "_Glossiness" highlight, "_EmissionColor", "_Cutoff" alpha test.
    /// </summary>
    public const string Standard = "Standard";

    /// <summary>Another name for <see cref="Standard"/>.</summary>
    public const string Lit = "Lit";

    /// <summary>"_MainTex" times "_Color", no lighting.</summary>
    public const string Unlit = "Unlit";

    /// <summary>As <see cref="Unlit"/>, alpha blended.</summary>
    public const string UnlitTransparent = "Unlit/Transparent";

    /// <summary>UI images and text: vertex colour times "_MainTex" times "_Color", alpha blended.</summary>
    public const string UI = "UI";
}
