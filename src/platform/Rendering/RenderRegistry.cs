using System.Runtime.CompilerServices;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// The cameras, mesh renderers and lights that are live in one engine, plus its render
/// settings. Kept per engine so that hosts created one after another (tests) never see each
/// other's scene objects.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Engine, RenderRegistry> ByEngine = new();

    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public Color AmbientLight = new(0.35f, 0.35f, 0.38f, 1f);

    public static RenderRegistry For(Engine engine) => ByEngine.GetValue(engine, static _ => new RenderRegistry());

    public static RenderRegistry Current => For(Engine.Current);
}
