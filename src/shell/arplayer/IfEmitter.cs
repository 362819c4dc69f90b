/*
 * Checks that both variables and the event are set whenever it is enabled, then compares the
 * variables in every Update. Nothing remembers the last result, so a comparison that stays true
 * for 30 frames emits 30 times.
 */
using Kestrel.Platform;

namespace Kestrel.Shell.ARPlayer;

/// <summary>Emits its event in every frame in which the comparison of two variables holds.</summary>
public class IfEmitter : Component
{
    public FloatVar? a;
    public Tests test;
    public FloatVar? b;
    public ARPlayerEvent? Event;
    public bool canTest;

    protected override void OnEnable()
    {
        if (a is not null && b is not null && Event is not null) canTest = true;
        else Log.Info("IfEmitter is not properly configured on " + Name + ".");
    }

    protected override void Update()
    {
        if (!canTest || a is null || b is null) return;
        if (Holds(a.Value, test, b.Value)) Event?.Emit();
    }

    /// <summary>
    /// Compares floats exactly; with NaN on either side only notEqual holds, and an unlisted test
    /// value gives false.
    /// </summary>
    public static bool Holds(float x, Tests test, float y) => test switch
    {
        Tests.greaterThan => x > y,
        Tests.greaterThanEqual => x >= y,
        Tests.equal => x == y,
        Tests.notEqual => x != y,
        Tests.lessThanEqual => x <= y,
        Tests.lessThan => x < y,
        _ => false,
    };
}
