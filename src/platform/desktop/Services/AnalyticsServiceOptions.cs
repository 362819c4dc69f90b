namespace Kestrel.Platform.Desktop.Services;

/// <summary>Where analytics go: the service's base URL (none: a local JSON-lines file), the queue folder and the back-off.</summary>
public sealed record AnalyticsServiceOptions
{
    /// <summary>Base URL of the analytics service, without a trailing slash; null sends to <see cref="LocalFile"/>.</summary>
    public string? Endpoint { get; init; }
    public required string LocalFile { get; init; }
    public required string QueueDir { get; init; }
    public int MaxQueuedBatches { get; init; } = 500;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The files under the data folder when the run has one, else under the XDG state folder.</summary>
    public static AnalyticsServiceOptions For(string? endpoint, string? dataDir)
    {
        var root = dataDir is null ? XdgPaths.StateDir : Path.Combine(dataDir, "analytics");
        return new AnalyticsServiceOptions
        {
            Endpoint = string.IsNullOrWhiteSpace(endpoint) ? null : endpoint.TrimEnd('/'),
            LocalFile = Path.Combine(root, "analytics-events.jsonl"),
            QueueDir = Path.Combine(root, "queue"),
        };
    }
}
