/*
 * Plays both the analytics service and its client: CreateClient returns this same object whatever
 * credentials it gets, so requests from every client land in one list. PutEventsAsync finishes
 * before it returns, either with a failure response or after storing a copy and building an
 * accepted one.
 */
using System.Net;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>
/// An analytics service that keeps every request and answers each as accepted, or as failed
/// while <see cref="Failing"/> is set. Requests are kept as sent (copied at the call).
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsService, IAnalyticsClient
{
    private readonly List<PutEventsRequest> _requests = new();

    public IReadOnlyList<PutEventsRequest> Requests => _requests;
    public List<AnalyticsCredentials> CredentialsIssued { get; } = new();
    public bool Failing { get; set; }

    public AnalyticsCredentials GetCredentials(string identityPoolId, string region)
    {
        var c = new AnalyticsCredentials(identityPoolId, region);
        CredentialsIssued.Add(c);
        return c;
    }

    public IAnalyticsClient CreateClient(AnalyticsCredentials credentials, string region) => this;

    public Task<PutEventsResponse> PutEventsAsync(PutEventsRequest request)
    {
        // Failure comes back as a normally completed task, so callers must read the response
        // rather than catch. Returning before the copy keeps failed requests out of Requests.
        if (Failing) return Task.FromResult(new PutEventsResponse { HttpStatusCode = 0, Error = "the network is down" });
        _requests.Add(Copy(request));
        var response = new PutEventsResponse { HttpStatusCode = HttpStatusCode.Accepted };
        // The response mirrors the request: one address with two events yields one item holding
        // two 202 entries.
        foreach (var (address, batch) in request.BatchItem)
        {
            var item = new ItemResponse { EndpointItemResponse = { Message = "Accepted", StatusCode = 202 } };
            foreach (var name in batch.Events.Keys) item.EventsItemResponse[name] = new EventItemResponse { Message = "Accepted", StatusCode = 202 };
            response.Results[address] = item;
        }
        return Task.FromResult(response);
    }

    /// <summary>
    /// Rebuilds the dictionaries, events and sessions, so callers can reuse theirs without altering
    /// the record. Endpoint is plainly assigned, and a property not listed here is missing from the
    /// recorded request.
    /// </summary>
    private static PutEventsRequest Copy(PutEventsRequest r) => new()
    {
        ApplicationId = r.ApplicationId,
        BatchItem = r.BatchItem.ToDictionary(b => b.Key, b => new EventsBatch
        {
            Endpoint = b.Value.Endpoint,
            Events = b.Value.Events.ToDictionary(e => e.Key, e => new AnalyticsEvent
            {
                AppTitle = e.Value.AppTitle, AppVersionCode = e.Value.AppVersionCode, ClientSdkVersion = e.Value.ClientSdkVersion,
                SdkName = e.Value.SdkName, Timestamp = e.Value.Timestamp, EventType = e.Value.EventType,
                Session = new AnalyticsSession { Id = e.Value.Session.Id, StartTimestamp = e.Value.Session.StartTimestamp, Duration = e.Value.Session.Duration },
                Attributes = new(e.Value.Attributes), Metrics = new(e.Value.Metrics),
            }),
        }),
    };
}
