namespace Kestrel.Platform.Rendering;

/// <summary>Scene-wide lighting settings of the running engine.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all sides (added to the lights of lit shaders).</summary>
    public static Color ambientLight
    {
        get => RenderRegistry.Current.AmbientLight;
        set => RenderRegistry.Current.AmbientLight = value;
    }
}
