/*
 * Checks what CarvingAssets.Register leaves behind in two global places, the shader library and
 * the layer names. The test registers twice and compares the library's version around the second
 * call, then reads back the pumpkin shader, expands its four variants and looks for an entry point
 * in each.
 */
using Kestrel.Carving.Content;
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class CarvingAssetsTests
{
    [Fact]
    public void Registering_gives_the_renderer_the_pumpkin_shader_and_names_the_pumpkin_layer_once()
    {
        CarvingAssets.Register();
        int version = ShaderLibrary.Version;
        CarvingAssets.Register();
        Assert.Equal(version, ShaderLibrary.Version); // a second call recompiles nothing

        Assert.True(ShaderLibrary.TryGet(PumpkinMaterials.PumpkinShader, out string source));
        Assert.Contains("#ifdef VERTEX", source);
        Assert.Contains("_illustrationTex", source);
        // The layers' variants are the shader itself with features left out.
        foreach (var variant in new[] { PumpkinMaterials.SkinShader, PumpkinMaterials.GlossySkinShader, PumpkinMaterials.WallShader, PumpkinMaterials.InnerShader })
            Assert.Contains("void main()", ShaderLibrary.Expand(ShaderLibrary.TryGet(variant, out string v) ? v : throw new InvalidOperationException(variant)));
        Assert.Equal("Pumpkin", Layers.LayerToName(CarvingLayers.Pumpkin));
        // The layer number is held by two classes, so changing one without the other fails here.
        Assert.Equal(CustomizationsHandler.pumpkinLayer, CarvingLayers.Pumpkin);
    }
}
