namespace Kestrel.Platform.Services;

/// <summary>Puts events to the analytics service.</summary>
public interface IAnalyticsClient
{
    /// <summary>
    /// Sends the request. It is encoded at the call, so later changes to its records (the
    /// session's duration) are not sent; the answer arrives asynchronously and never faults: a
    /// failure is a response with a status other than a success and an error text.
    /// </summary>
    Task<PutEventsResponse> PutEventsAsync(PutEventsRequest request);
}
