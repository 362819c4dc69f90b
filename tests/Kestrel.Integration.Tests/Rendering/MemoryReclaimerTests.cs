using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// A reclaim is one full collection that blocks, compacts (large objects too: arrays kept
    /// between freed large arrays move down) and waits for the finalizers it queued.
    /// </summary>
    [Fact]
    public unsafe void A_reclaim_is_a_full_blocking_compacting_collection_that_waits_for_finalizers()
    {
        var finalized = new Flag();
        var kept = LargeArraysBetweenGarbage(finalized);
        nint[] Addresses() => kept.Select(a => { fixed (byte* p = a) return (nint)p; }).ToArray();
        var before = Addresses();
        long lastFull = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;

        MemoryReclaimer.Reclaim();

        var full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(full.Index > lastFull, "no full blocking collection ran");
        Assert.Equal(GC.MaxGeneration, full.Generation);
        Assert.True(full.Compacted, "the collection did not compact");
        Assert.True(!before.SequenceEqual(Addresses()), "no large array moved: the large-object heap was not compacted");
        Assert.Equal(GCLargeObjectHeapCompactionMode.Default, GCSettings.LargeObjectHeapCompactionMode);
        Assert.True(finalized.Set, "the reclaim returned before the finalizers it queued had run");
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// On Linux a reclaim also hands the C heap's free pages back: 4 KB blocks freed between kept
    /// ones stay resident (the heap cannot shrink past the kept ones) until the heap is trimmed.
    /// </summary>
    [Fact]
    public unsafe void A_reclaim_returns_the_C_heaps_free_pages_to_the_system()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int Blocks = 32 * 1024, Block = 4096;
        var blocks = new nint[Blocks];
        for (int i = 0; i < Blocks; i++)
        {
            blocks[i] = (nint)NativeMemory.Alloc(Block);
            new Span<byte>((void*)blocks[i], Block).Fill(1);
        }
        for (int i = 0; i < Blocks; i++)
            if (i % 16 != 15) NativeMemory.Free((void*)blocks[i]);
        try
        {
            // What the runtime's own collection gives back is not what this is about.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            long before = ResidentBytes();
            MemoryReclaimer.Reclaim();
            long returned = before - ResidentBytes();
            Assert.True(returned > 48 << 20, $"{returned >> 20} MB of the 120 MB freed went back to the system");
        }
        finally
        {
            for (int i = 15; i < Blocks; i += 16) NativeMemory.Free((void*)blocks[i]);
        }
    }

    private static long ResidentBytes() =>
        long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;

    private sealed class Flag
    {
        public volatile bool Set;
    }

    private sealed class Finalizable(Flag flag)
    {
        ~Finalizable()
        {
            // Slow enough that a reclaim that did not wait would return first.
            Thread.Sleep(100);
            flag.Set = true;
        }
    }

    // Large arrays, every other one kept, and a finalizable object left for garbage.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<byte[]> LargeArraysBetweenGarbage(Flag flag)
    {
        var kept = new List<byte[]>();
        for (int i = 0; i < 16; i++)
        {
            var array = new byte[512 << 10];
            if (i % 2 == 1) kept.Add(array);
        }
        _ = new Finalizable(flag);
        return kept;
    }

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
