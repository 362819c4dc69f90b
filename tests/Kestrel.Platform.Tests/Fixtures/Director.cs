namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>A singleton the way content writes them: claim the slot in Awake.</summary>
public sealed class Director : Component
{
    public static Director? instance;

    public bool Claimed { get; private set; }

    protected override void Awake() => Claimed = ClaimSingleton(ref instance);
}
