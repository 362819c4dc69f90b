namespace Kestrel.Platform.Rendering;

/// <summary>
/// A light for lit shaders. A directional light shines along its node's forward (+z); a point
/// light from its node's position, falling off smoothly to zero at <see cref="range"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float range = 10f;
    /// <summary>Layers this light shines on.</summary>
    public int cullingMask = ~0;

    /// <summary>Live lights of the running engine, in order of enabling.</summary>
    public static IReadOnlyList<Light> allLights => RenderRegistry.Current.Lights;

    /// <summary>Colour times intensity, the light's contribution at full strength.</summary>
    public Color EffectiveColor => new(color.r * intensity, color.g * intensity, color.b * intensity, 1f);

    // The registry of the engine the component came alive in, so it leaves the same one.
    private RenderRegistry? _registry;

    protected override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Lights.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Lights.Remove(this);
        _registry = null;
    }
}
