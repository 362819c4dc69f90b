using System.Collections.Concurrent;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// A GPU object the renderer made for an engine asset. OpenGL calls must run on the thread of
/// the context, so freeing (explicitly or from the finalizer once the asset is gone) only queues
/// the work; the renderer runs the queue before it draws. Objects of an earlier context (a window
/// that was closed) died with it and are never freed twice.
/// </summary>
internal abstract class GpuResource : IDisposable
{
    private static readonly ConcurrentQueue<(int Context, Action Free)> PendingFrees = new();
    private int _disposed;

    protected GpuResource(int context) => Context = context;

    /// <summary>The GL context (<see cref="DesktopRenderer.ContextId"/>) the object lives in.</summary>
    public int Context { get; }

    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    /// <summary>Frees the GL objects; called on the GL thread.</summary>
    protected abstract void Free();

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        PendingFrees.Enqueue((Context, Free));
        GC.SuppressFinalize(this);
    }

    ~GpuResource()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0) PendingFrees.Enqueue((Context, Free));
    }

    /// <summary>Runs the queued frees that belong to the live context; drops those of dead ones.</summary>
    public static void FreePending(int liveContext)
    {
        while (PendingFrees.TryDequeue(out var item))
            if (item.Context == liveContext) item.Free();
    }
}
