using System.Net;

namespace Kestrel.Platform.Services;

/// <summary>The service's answer: an HTTP status and, per endpoint address, what became of the endpoint and each event.</summary>
public sealed class PutEventsResponse
{
    public HttpStatusCode HttpStatusCode;
    /// <summary>Why the request failed; null when it was accepted.</summary>
    public string? Error;
    public Dictionary<string, ItemResponse> Results = new();

    public bool Succeeded => Error is null && (int)HttpStatusCode is >= 200 and < 300;
}

public sealed class ItemResponse
{
    public EndpointItemResponse EndpointItemResponse = new();
    public Dictionary<string, EventItemResponse> EventsItemResponse = new();

    public override string ToString() => $"ItemResponse(endpoint: {EndpointItemResponse.StatusCode}, events: {EventsItemResponse.Count})";
}

public sealed class EndpointItemResponse
{
    public string Message = "";
    public int StatusCode;
}

public sealed class EventItemResponse
{
    public string Message = "";
    public int StatusCode;
}
