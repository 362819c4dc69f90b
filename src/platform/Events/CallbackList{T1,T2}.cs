namespace Kestrel.Platform;

/// <summary>An ordered list of callbacks taking two arguments.</summary>
public class CallbackList<T1, T2> : CallbackListBase
{
    /// <summary>Adds a content-data callback (scene assembly).</summary>
    public void AddPersistentListener(Action<T1, T2> callback) => persistent.Add(new PersistentCall(callback));

    /// <summary>Adds a run-time callback.</summary>
    public void AddListener(Action<T1, T2> callback) => AddRuntime(callback);

    /// <summary>Removes a run-time callback; content-data callbacks are not touched.</summary>
    public void RemoveListener(Action<T1, T2> callback) => RemoveRuntime(callback);

    public void Invoke(T1 arg1, T2 arg2) => InvokeCore(d => ((Action<T1, T2>)d)(arg1, arg2));
}
