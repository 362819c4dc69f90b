/*
 * Steps the registered players once per frame in the animation phase. Players add themselves when
 * enabled and remove themselves when disabled. Step passes each the clock's delta time, and logs
 * an exception so the rest still run.
 */
namespace Kestrel.Platform.Animation;

/// <summary>Advances every enabled clip player and animator in the engine's animation phase.</summary>
internal sealed class AnimationSystem
{
    private readonly List<IAnimated> _live = new();
    private readonly Engine _engine;

    private AnimationSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FramePhase.Animation, Step);
    }

    public static AnimationSystem For(Engine engine)
    {
        return engine.Subsystem(static e => new AnimationSystem(e));
    }

    public void Add(IAnimated a) => _live.Add(a);
    public void Remove(IAnimated a) => _live.Remove(a);

    private void Step()
    {
        float dt = _engine.Clock.DeltaTime;
        // Callbacks may add or remove players, so the loop walks a copy and IsLive skips those
        // disabled earlier in the step.
        foreach (var a in _live.ToArray())
        {
            if (!a.IsLive) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                Log.Error($"{a.GetType().Name}::ERROR: animation step failed: {e.Message}");
            }
        }
    }
}

internal interface IAnimated
{
    bool IsLive { get; }
    void Evaluate(float deltaTime);
}
