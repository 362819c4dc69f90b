using System.Runtime;
using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// Gives memory back once a content scene has come or gone. Assembling a content scene leaves
/// large pixel arrays behind (illustrations painted in floating point, then kept as textures),
/// and an unloaded scene's screens, capture textures and carving buffers are all garbage; the
/// runtime would keep them, and the GL objects their finalizers free, until its large-object
/// budget next runs out, which makes the process's memory a tall sawtooth. So shortly after a
/// load or an unload (long enough for the main scene's clean-up of leftovers), one full
/// compacting collection runs at the end of a frame, the finalizers queue their GL frees for
/// the next frame, and on Linux the C heap returns its free pages (software GL allocates there).
/// A saved photo or video asks for the same (<see cref="Request"/>), so the garbage of a session
/// of captures does not pile up between content loads.
/// </summary>
internal sealed partial class MemoryReclaimer
{
    /// <summary>Real-time seconds from a load or unload to the collection.</summary>
    public const double DelaySeconds = 2.0;

    private readonly Engine _engine;
    private double _due = double.NaN;

    public MemoryReclaimer(Engine engine)
    {
        _engine = engine;
        engine.Scenes.Loaded += OnSceneChanged;
        engine.Scenes.Unloaded += OnSceneChanged;
        engine.AddSystem(FramePhase.Destroy, Step);
    }

    /// <summary>How many collections it has run.</summary>
    public int Reclaims { get; private set; }

    private void OnSceneChanged(Scene scene) => _due = _engine.Clock.RealTimeAsDouble + DelaySeconds;

    /// <summary>
    /// Asks for a collection <see cref="DelaySeconds"/> from the next frame; from any thread. A
    /// finished capture calls it: a photo's or video's buffers are garbage once the file is saved,
    /// and collected then they do not pile up over a session of captures. A request while one is
    /// due changes nothing.
    /// </summary>
    public void Request() => Volatile.Write(ref _requested, true);

    private bool _requested;

    private void Step()
    {
        if (Volatile.Read(ref _requested))
        {
            Volatile.Write(ref _requested, false);
            if (double.IsNaN(_due)) _due = _engine.Clock.RealTimeAsDouble + DelaySeconds;
        }
        if (double.IsNaN(_due) || _engine.Clock.RealTimeAsDouble < _due) return;
        _due = double.NaN;
        Reclaim();
        Reclaims++;
    }

    public static void Reclaim()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        if (OperatingSystem.IsLinux())
        {
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: its heap keeps its own counsel.
            }
        }
    }

    /// <summary>
    /// Asks glibc to serve large blocks (render targets, textures, pixel buffers of software GL)
    /// from their own mappings, returned to the system when freed. By default the threshold rises
    /// to the size of the largest block freed so far, after which such blocks come from the heap
    /// and their pages stay with the process. Call before the window opens.
    /// </summary>
    public static void ReturnLargeBlocksWhenFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThreshold, 1 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
