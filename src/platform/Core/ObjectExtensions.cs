namespace Kestrel.Platform;

public static class ObjectExtensions
{
    /// <summary>Null-safe liveness: false for a null reference and for a destroyed object.</summary>
    public static bool Alive(this EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>The object if it is alive, else null (so `?.` chains treat destroyed objects as missing).</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && obj.IsAlive ? obj : null;
}
