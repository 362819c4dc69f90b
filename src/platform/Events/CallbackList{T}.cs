namespace Kestrel.Platform;

/// <summary>An ordered list of callbacks taking one argument.</summary>
public class CallbackList<T> : CallbackListBase
{
    /// <summary>Adds a content-data callback (scene assembly).</summary>
    public void AddPersistentListener(Action<T> callback) => persistent.Add(new PersistentCall(callback));

    /// <summary>Adds a run-time callback.</summary>
    public void AddListener(Action<T> callback) => AddRuntime(callback);

    /// <summary>Removes a run-time callback; content-data callbacks are not touched.</summary>
    public void RemoveListener(Action<T> callback) => RemoveRuntime(callback);

    public void Invoke(T arg) => InvokeCore(d => ((Action<T>)d)(arg));
}
