namespace Kestrel.Platform.Services;

/// <summary>One events request: the application id and, per endpoint address, one batch.</summary>
public sealed class PutEventsRequest
{
    public string ApplicationId = "";
    public Dictionary<string, EventsBatch> BatchItem = new();
}

/// <summary>The endpoint and its events keyed by event name.</summary>
public sealed class EventsBatch
{
    public AnalyticsEndpoint Endpoint = new();
    public Dictionary<string, AnalyticsEvent> Events = new();
}

/// <summary>This installation as the service's endpoint.</summary>
public sealed class AnalyticsEndpoint
{
    public string Address = "";
    public string ChannelType = "CUSTOM";
    public EndpointDemographic Demographic = new();
}

public sealed class EndpointDemographic
{
    public string Platform = "";
    public string PlatformVersion = "";
    public string AppVersion = "";
    public string ModelVersion = "";
    public string Model = "";
}

/// <summary>One event; attributes and metrics keep the order they were added in.</summary>
public sealed class AnalyticsEvent
{
    public string AppTitle = "";
    public string AppVersionCode = "";
    public string ClientSdkVersion = "";
    public string SdkName = "";
    public string Timestamp = "";
    public string EventType = "";
    public AnalyticsSession Session = new();
    public Dictionary<string, string> Attributes = new();
    public Dictionary<string, double> Metrics = new();
}

/// <summary>The run's analytics session; its duration is milliseconds since start.</summary>
public sealed class AnalyticsSession
{
    public string Id = "";
    public string StartTimestamp = "";
    public long Duration;
}
