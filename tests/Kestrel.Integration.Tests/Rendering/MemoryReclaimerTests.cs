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
    /// What an unloaded scene held is collected shortly after the unload, by the engine's real
    /// clock, without waiting for the runtime's own next full collection; nothing runs before the
    /// delay, nor without an unload.
    /// </summary>
    [Fact]
    public void An_unloaded_scenes_garbage_is_collected_shortly_after_the_unload()
    {
        using var host = new HeadlessHost(0.1);
        var reclaimer = new MemoryReclaimer(host.Engine);
        var held = new WeakReference<byte[]>([]);
        host.Scenes.Register("Content", _ => held = Fill(new Node("content root").AddComponent<Holder>()));
        host.Scenes.LoadSceneAsync("Content");
        host.StepFrames(30);
        Assert.Equal(0, reclaimer.Reclaims);

        host.Scenes.UnloadSceneAsync("Content");
        host.Step();
        Assert.False(host.Scenes.IsLoaded("Content"));
        host.StepFrames((int)(MemoryReclaimer.DelaySeconds / 0.1) - 2);
        Assert.Equal(0, reclaimer.Reclaims);

        host.StepFrames(3);
        Assert.Equal(1, reclaimer.Reclaims);
        Assert.False(held.TryGetTarget(out _), "the unloaded scene's array is still alive");
        host.StepFrames(40);
        Assert.Equal(1, reclaimer.Reclaims);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<byte[]> Fill(Holder holder)
    {
        holder.pixels = new byte[8 << 20];
        return new WeakReference<byte[]>(holder.pixels);
    }
}
