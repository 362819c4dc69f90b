namespace Kestrel.Platform.Media;

/// <summary>
/// Media work that must not be lost when the application quits: recordings in progress (each
/// registered with the step that finishes and saves it) and videos still being finished. The
/// application finishes them all before it tears the engine down.
/// </summary>
public static class PendingMedia
{
    private static readonly object Gate = new();
    private static readonly List<Func<Task>> Recordings = new();
    private static readonly List<Task> Finishing = new();

    /// <summary>Registers a running recording's finish; disposing the result takes it off again.</summary>
    public static IDisposable AddRecording(Func<Task> finish)
    {
        lock (Gate) Recordings.Add(finish);
        return new Registration(finish);
    }

    /// <summary>Keeps track of a finish in progress until it completes.</summary>
    public static void AddFinishing(Task finish)
    {
        lock (Gate)
        {
            Finishing.RemoveAll(t => t.IsCompleted);
            if (!finish.IsCompleted) Finishing.Add(finish);
        }
    }

    /// <summary>Recordings running and finishes not yet done.</summary>
    public static int Count
    {
        get
        {
            lock (Gate) return Recordings.Count + Finishing.Count(t => !t.IsCompleted);
        }
    }

    /// <summary>Stops every running recording (saving it) and completes when every finish has; call on the main thread.</summary>
    public static Task FinishAll()
    {
        Func<Task>[] recordings;
        lock (Gate)
        {
            recordings = Recordings.ToArray();
            Recordings.Clear();
        }
        var tasks = new List<Task>();
        foreach (var finish in recordings)
        {
            try { tasks.Add(finish()); }
            catch (Exception e) { Log.Error($"PendingMedia::ERROR: a recording could not be finished: {e.Message}"); }
        }
        lock (Gate) tasks.AddRange(Finishing.Where(t => !t.IsCompleted));
        return Task.WhenAll(tasks);
    }

    private sealed class Registration(Func<Task> finish) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Recordings.Remove(finish);
        }
    }
}
