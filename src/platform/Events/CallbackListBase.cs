namespace Kestrel.Platform;

/// <summary>
/// Shared machinery of callback lists. Content-data callbacks (added by scene assembly) run
/// first, in order, then run-time callbacks in order of addition, over a snapshot taken at
/// invocation. A callback that throws is logged and the others still run.
/// </summary>
public abstract class CallbackListBase
{
    /// <summary>A content-data callback: a delegate, or a call bound to a target object.</summary>
    protected sealed class PersistentCall
    {
        public PersistentCall(Delegate method) => Method = method;

        public PersistentCall(EngineObject target, Action<EngineObject> boundCall)
        {
            Target = target;
            BoundCall = boundCall;
        }

        public Delegate? Method { get; }
        public EngineObject? Target { get; }
        public Action<EngineObject>? BoundCall { get; }

        /// <summary>False for a call whose target object is gone: it is skipped.</summary>
        public bool IsCallable
        {
            get
            {
                var target = Target ?? Method?.Target as EngineObject;
                return target is null || target.IsAlive;
            }
        }

        public PersistentCall Remap(IReadOnlyDictionary<object, object> map)
        {
            if (BoundCall is not null)
                return map.TryGetValue(Target!, out var t) ? new PersistentCall((EngineObject)t, BoundCall) : this;
            if (Method!.Target is { } target && map.TryGetValue(target, out var mapped) && !Method.Method.IsStatic)
                return new PersistentCall(Delegate.CreateDelegate(Method.GetType(), mapped, Method.Method));
            return this;
        }
    }

    protected readonly List<PersistentCall> persistent = new();
    protected readonly List<Delegate> runtime = new();

    /// <summary>Number of content-data callbacks.</summary>
    public int PersistentCount => persistent.Count;

    /// <summary>Number of run-time callbacks.</summary>
    public int RuntimeCount => runtime.Count;

    public int Count => persistent.Count + runtime.Count;

    /// <summary>Adds a content-data call bound to a target; the target is remapped when a template is copied.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : EngineObject =>
        persistent.Add(new PersistentCall(target, o => call((TTarget)o)));

    /// <summary>Removes every run-time callback; content-data callbacks stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    protected void AddRuntime(Delegate d) => runtime.Add(d);

    protected void RemoveRuntime(Delegate d)
    {
        // The last added equal delegate goes first, as with multicast removal.
        for (int i = runtime.Count - 1; i >= 0; i--)
        {
            if (Equals(runtime[i], d))
            {
                runtime.RemoveAt(i);
                return;
            }
        }
    }

    protected void InvokeCore(Action<Delegate> invokeMethod)
    {
        int pc = persistent.Count, rc = runtime.Count;
        if (pc + rc == 0) return;
        var calls = pc == 0 ? Array.Empty<PersistentCall>() : persistent.ToArray();
        var runs = rc == 0 ? Array.Empty<Delegate>() : runtime.ToArray();
        foreach (var call in calls)
        {
            if (!call.IsCallable) continue;
            try
            {
                if (call.BoundCall is not null) call.BoundCall(call.Target!);
                else invokeMethod(call.Method!);
            }
            catch (Exception e)
            {
                ReportFault(call.Method?.Method.Name ?? "bound call", e);
            }
        }
        foreach (var d in runs)
        {
            try
            {
                invokeMethod(d);
            }
            catch (Exception e)
            {
                ReportFault(d.Method.Name, e);
            }
        }
    }

    private static void ReportFault(string method, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"CallbackList::ERROR: callback {method} failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
    }

    /// <summary>A copy for a template copy: content-data targets inside the copied tree are remapped; run-time callbacks are not copied.</summary>
    internal CallbackListBase CloneRemapped(IReadOnlyDictionary<object, object> map)
    {
        var copy = (CallbackListBase)Activator.CreateInstance(GetType())!;
        foreach (var p in persistent) copy.persistent.Add(p.Remap(map));
        return copy;
    }
}
