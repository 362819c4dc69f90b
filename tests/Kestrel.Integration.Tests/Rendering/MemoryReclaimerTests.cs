using System.Runtime.CompilerServices;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Hosting;

namespace Kestrel.Integration.Tests.Rendering;

[Collection(HeadlessCollection.Name)]
public sealed class MemoryReclaimerTests
{
    private sealed class Holder : Component
    {
        public byte[] pixels = [];
    }

    /// <summary>
    /// One collection shortly after a load and one after an unload, by the engine's real clock:
    /// what the loaded scene holds stays, what the unloaded one held is gone without waiting for
    /// the runtime's own next full collection; nothing runs before the delay, nor without a change.
    /// </summary>
    [Fact]
    public void A_collection_follows_a_load_and_an_unload_and_takes_the_unloaded_scenes_garbage()
    {
        using var host = new HeadlessHost(0.1);
        var reclaimer = new MemoryReclaimer(host.Engine);
        var held = new WeakReference<byte[]>([]);
        host.Scenes.Register("Content", _ => held = Fill(new Node("content root").AddComponent<Holder>()));
        host.Scenes.LoadSceneAsync("Content");
        host.StepFrames(30);
        Assert.Equal(1, reclaimer.Reclaims);
        Assert.True(Alive(held), "a loaded scene's array was lost");

        host.Scenes.UnloadSceneAsync("Content");
        host.Step();
        Assert.False(host.Scenes.IsLoaded("Content"));
        host.StepFrames((int)(MemoryReclaimer.DelaySeconds / 0.1) - 2);
        Assert.Equal(1, reclaimer.Reclaims);

        host.StepFrames(3);
        Assert.Equal(2, reclaimer.Reclaims);
        Assert.False(Alive(held), "the unloaded scene's array is still alive");
        host.StepFrames(40);
        Assert.Equal(2, reclaimer.Reclaims);
    }

    /// <summary>
    /// A request (a capture saved to the gallery, from any thread) brings one collection after
    /// the delay; requests while one is due add none, and garbage made before it is taken.
    /// </summary>
    [Fact]
    public async Task A_request_brings_one_collection_after_the_delay_and_takes_the_garbage_made_before()
    {
        using var host = new HeadlessHost(0.1);
        var reclaimer = new MemoryReclaimer(host.Engine);
        var garbage = Garbage();
        await Task.Run(reclaimer.Request);
        host.Step();
        host.StepFrames((int)(MemoryReclaimer.DelaySeconds / 0.1) - 2);
        Assert.Equal(0, reclaimer.Reclaims);
        // Just before it is due: neither put off nor doubled.
        reclaimer.Request();
        host.StepFrames(3);
        Assert.Equal(1, reclaimer.Reclaims);
        Assert.False(Alive(garbage), "the garbage made before the request is still alive");
        host.StepFrames(40);
        Assert.Equal(1, reclaimer.Reclaims);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<byte[]> Garbage() => new(new byte[8 << 20]);

    // Apart, so that no local of the test keeps the array alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Alive(WeakReference<byte[]> held) => held.TryGetTarget(out _);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<byte[]> Fill(Holder holder)
    {
        holder.pixels = new byte[8 << 20];
        return new WeakReference<byte[]>(holder.pixels);
    }
}
