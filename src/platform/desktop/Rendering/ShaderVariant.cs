namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// What a draw asks of its shader beyond the source: whether it cuts (ALPHA_TEST) and how many
/// directional and point lights reach it (DIRECTIONAL_LIGHTS, POINT_LIGHTS), so software GL
/// runs the light loops exactly that often. One program is built per variant in use.
/// </summary>
internal readonly record struct ShaderVariant(bool AlphaTest, int DirectionalLights, int PointLights)
{
    /// <summary>The <c>#define</c>s, each "NAME" or "NAME VALUE".</summary>
    public string[] Defines => AlphaTest
        ? ["ALPHA_TEST", $"DIRECTIONAL_LIGHTS {DirectionalLights}", $"POINT_LIGHTS {PointLights}"]
        : [$"DIRECTIONAL_LIGHTS {DirectionalLights}", $"POINT_LIGHTS {PointLights}"];
}
