namespace Kestrel.Platform;

/// <summary>An ordered list of callbacks.</summary>
public class CallbackList : CallbackListBase
{
    /// <summary>Adds a content-data callback (scene assembly).</summary>
    public void AddPersistentListener(Action callback) => persistent.Add(new PersistentCall(callback));

    /// <summary>Adds a run-time callback.</summary>
    public void AddListener(Action callback) => AddRuntime(callback);

    /// <summary>Removes a run-time callback; content-data callbacks are not touched.</summary>
    public void RemoveListener(Action callback) => RemoveRuntime(callback);

    public void Invoke() => InvokeCore(d => ((Action)d)());
}
