namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>Creates one probe node from its first Update.</summary>
public sealed class Spawner : Component
{
    public int Spawned { get; private set; }

    protected override void Update()
    {
        if (Spawned > 0) return;
        Spawned++;
        new Node("spawned").AddComponent<Probe>();
    }
}
