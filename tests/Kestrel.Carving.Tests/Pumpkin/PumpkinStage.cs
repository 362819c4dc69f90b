/*
 * Gives the pumpkin tests one shared set-up, with fakes standing in for the camera picture and the
 * texture cutting.
 */
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Pumpkin;

/// <summary>A headless host with the content pumpkin built in its main scene and started.</summary>
internal sealed class PumpkinStage : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public PumpkinParts Parts { get; private set; } = null!;
    public CarvingFakes.Source Source { get; } = new();
    public CarvingFakes.Manipulator Manipulator { get; } = new();

    /// <summary>
    /// Pass false to inspect or rewire the parts before the first frame; the test then steps Host
    /// itself.
    /// </summary>
    public PumpkinStage(bool start = true)
    {
        Host.LoadMainScene("Main", _ =>
        {
            Parts = PumpkinContent.Build(new Node("Content"));
            // Both fakes go in while the scene is loading, before any frame can run.
            Parts.Update.carvingManager.carvingTextureSourceFactory = Source;
            Parts.Update.carvingManager.textureManipulatorFactory = Manipulator;
        });
        if (start) Host.Step();
    }

    public CustomizationsHandler Handler => Parts.Customizations;
    public PumpkinDrawer Drawer => Parts.Drawer;

    /// <summary>
    /// Null means either no material or a material without a drawing.
    /// </summary>
    public static Texture? Drawing(MeshRenderer renderer) => renderer.sharedMaterial?.GetTexture(PumpkinDrawer.IllustrationTextureProperty);

    public void Dispose() => Host.Dispose();
}
