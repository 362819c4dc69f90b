using System.Runtime;
using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>
/// Gives memory back once a content scene is gone. A content scene holds many large pixel arrays
/// (screens, capture textures, carving buffers); after it is unloaded they are garbage, but the
/// runtime would keep them, and the GL objects their finalizers free, until its large-object
/// budget next runs out, which makes the process's memory a tall sawtooth. So shortly after an
/// unload (long enough for the main scene's clean-up of leftovers), one full compacting
/// collection runs at the end of a frame, the finalizers queue their GL frees for the next
/// frame, and on Linux the C heap returns its free pages (software GL allocates there).
/// </summary>
internal sealed partial class MemoryReclaimer
{
    /// <summary>Real-time seconds from an unload to the collection.</summary>
    public const double DelaySeconds = 2.0;

    private readonly Engine _engine;
    private double _due = double.NaN;

    public MemoryReclaimer(Engine engine)
    {
        _engine = engine;
        engine.Scenes.Unloaded += OnUnloaded;
        engine.AddSystem(FramePhase.Destroy, Step);
    }

    /// <summary>How many collections it has run.</summary>
    public int Reclaims { get; private set; }

    private void OnUnloaded(Scene scene) => _due = _engine.Clock.RealTimeAsDouble + DelaySeconds;

    private void Step()
    {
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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
