/*
 * Throws from each Update, giving tests a component that fails every frame.
 */
namespace Kestrel.Platform.Tests.Fixtures;

public sealed class Thrower : Component
{
    protected override void Update() => throw new InvalidOperationException("update fault");
}
