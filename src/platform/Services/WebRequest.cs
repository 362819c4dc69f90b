namespace Kestrel.Platform.Services;

/// <summary>
/// One GET request in flight. The implementation reports progress and completes it once;
/// <see cref="Completion"/> never faults: a failure is a <see cref="WebResponse"/> with an error.
/// </summary>
public sealed class WebRequest
{
    private readonly TaskCompletionSource<WebResponse> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private float _progress;

    public WebRequest(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
    }

    public string Url { get; }

    /// <summary>Download progress from 0 to 1; 1 once done.</summary>
    public float Progress => Volatile.Read(ref _progress);

    public bool IsDone => _completion.Task.IsCompleted;

    public Task<WebResponse> Completion => _completion.Task;

    /// <summary>The response once done, else null.</summary>
    public WebResponse? Response => IsDone ? _completion.Task.Result : null;

    /// <summary>Called by the implementation as bytes arrive (any thread).</summary>
    public void ReportProgress(float progress) => Volatile.Write(ref _progress, Math.Clamp(progress, 0f, 1f));

    /// <summary>Called by the implementation once (any thread); later calls are ignored.</summary>
    public void Complete(WebResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        Volatile.Write(ref _progress, 1f);
        _completion.TrySetResult(response);
    }
}
