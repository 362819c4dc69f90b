/*
 * Checks how Director claims its static slot through ClaimSingleton in Awake: while a live holder
 * exists, a newcomer's whole node is marked for destruction, and a holder on its way out no longer
 * counts. Stepping the host lets pending destruction finish.
 */
using Kestrel.Platform.Tests.Fixtures;

namespace Kestrel.Platform.Tests.Core;

public sealed class SingletonTests : EngineTest
{
    /// <summary>
    /// The slot is static and outlives a test, so it is emptied both here and in Dispose.
    /// </summary>
    public SingletonTests() => Director.instance = null;

    public override void Dispose()
    {
        Director.instance = null;
        base.Dispose();
    }

    [Fact]
    public void The_first_live_one_keeps_the_slot_and_a_later_one_destroys_its_own_node()
    {
        var first = new Node("first").AddComponent<Director>();
        var second = new Node("second");
        second.AddComponent<Probe>();
        var secondDirector = second.AddComponent<Director>();

        Assert.True(first.Claimed);
        Assert.False(secondDirector.Claimed);
        Assert.Same(first, Director.instance);
        Assert.True(second.IsDestroying);
        Host.Step();
        Assert.False(second.IsAlive);
        Assert.Equal("second.OnDestroy", Journal.Lines[^1]);
        Assert.Same(first, Director.instance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_slot_frees_once_its_holder_is_destroyed_or_being_destroyed(bool stepBeforeNext)
    {
        var first = new Node("first").AddComponent<Director>();
        EngineObject.Destroy(first.Node);
        if (stepBeforeNext) Host.Step();

        var next = new Node("next").AddComponent<Director>();
        Assert.True(next.Claimed);
        Assert.Same(next, Director.instance);
        // In the false case this step finishes the old holder's destruction, which must leave the
        // new one alone.
        Host.Step();
        Assert.True(next.Node.IsAlive);
    }
}
