/*
 * Keeps a list of enabled skins for each engine and deforms them in one step of the frame; DogSkin
 * adds itself in OnEnable and leaves in OnDisable.
 */
using System.Runtime.CompilerServices;
using Kestrel.Platform;

namespace Kestrel.Dogs.Content.Rig;

/// <summary>Deforms every live dog skin after the late updates and before the frame is rendered.</summary>
internal sealed class DogSkinSystem
{
    /// <summary>
    /// Weak keys, so an entry here does not keep its engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, DogSkinSystem> PerEngine = new();
    private readonly List<DogSkin> _skins = [];

    private DogSkinSystem(Engine engine) => engine.AddSystem(FramePhase.MainThreadQueue, Step);

    public static DogSkinSystem For(Engine engine) => PerEngine.GetValue(engine, static e => new DogSkinSystem(e));

    public void Add(DogSkin skin) => _skins.Add(skin);

    public void Remove(DogSkin skin) => _skins.Remove(skin);

    private void Step()
    {
        foreach (var skin in _skins)
        {
            if (!skin.IsActiveAndEnabled) continue;
            // Caught per skin, so one that fails is logged and the rest are still posed.
            try
            {
                skin.Deform();
            }
            catch (Exception e)
            {
                Log.Error($"DogSkin::ERROR: '{skin.Node.Name}' could not be posed: {e.Message}");
            }
        }
    }
}
