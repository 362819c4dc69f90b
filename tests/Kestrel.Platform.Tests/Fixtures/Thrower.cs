namespace Kestrel.Platform.Tests.Fixtures;

public sealed class Thrower : Component
{
    protected internal override void Update() => throw new InvalidOperationException("update fault");
}
