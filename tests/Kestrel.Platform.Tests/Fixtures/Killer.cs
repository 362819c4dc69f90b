namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>Destroys its victim from Update once armed, and notes whether the victim was still alive right after.</summary>
public sealed class Killer : Component
{
    public Component? victim;
    public bool armed;

    public bool SawAliveAfterRequest { get; private set; }

    protected override void Update()
    {
        if (!armed || victim is null || victim.IsDestroying || !victim.IsAlive) return;
        Destroy(victim);
        SawAliveAfterRequest = victim.IsAlive && victim.IsDestroying;
    }
}
