namespace Kestrel.Platform;

/// <summary>
/// Base of scene objects (nodes and components). Destruction is deferred to the end of the
/// frame; afterwards the object reports <see cref="IsAlive"/> false and every reference to it
/// should be treated as missing.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (after the end of the frame of the request).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the destroy request until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Requests destruction at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsDestroying) return;
        obj.IsDestroying = true;
        Engine.Current.QueueDestroy(obj);
    }

    /// <summary>Null-safe liveness check: false for null and for destroyed objects.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && obj.IsAlive;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
