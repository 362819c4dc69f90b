using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Pumpkin;

/// <summary>
/// The renderer forgets which material a program last had when a new draw list starts, so
/// uniforms a lit material set (emission, gloss) stay on the Standard program for the next
/// material that lacks them. Render tests that draw such materials end with one draw that sets
/// them back to zero, so later tests in the process start clean.
/// </summary>
internal static class UniformHygiene
{
    private const int Layer = 31;

    public static void ResetStandard(Node stage)
    {
        var neutral = new Material(ShaderNames.Standard);
        neutral.SetColor("_EmissionColor", new Color(0, 0, 0, 0));
        neutral.SetFloat("_Glossiness", 0f);
        neutral.SetFloat("_Cutoff", 0f);
        var quad = new Node("Neutral", stage) { Layer = Layer, LocalPosition = new System.Numerics.Vector3(0, 0, 1) };
        quad.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Quad(1, 1));
        quad.AddComponent<MeshRenderer>(r => r.sharedMaterials = [neutral]);
        var camera = new Node("Neutral camera", stage).AddComponent<Camera>(c =>
        {
            c.targetTexture = new RenderTexture(4, 4);
            c.cullingMask = 1 << Layer;
        });
        camera.Render();
    }
}
