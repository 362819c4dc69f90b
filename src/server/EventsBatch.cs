/*
 * Parse walks the request from the outside in and turns nested JSON objects into plain records
 * whose strings no longer depend on the JSON document. It is all or nothing: the first required
 * part that is missing or malformed ends it with a reason, and no partial batch is returned.
 * Optional parts become null, 0 or an empty JSON object instead. Text and Raw hold those rules for
 * single properties.
 */
using System.Text.Json;

namespace Kestrel.Server;

/// <summary>One events request as the app sends it, checked and flattened for storage.</summary>
public sealed record EventsBatch(string BatchId, string ApplicationId, IReadOnlyList<EndpointBatch> Endpoints)
{
    /// <summary>
    /// Reads {"batchId", "applicationId", "batch": {endpointId: {"endpoint": {...}, "events": {name: {...}}}}}.
    /// Returns null with the reason when the request does not have that shape.
    /// </summary>
    public static EventsBatch? Parse(JsonElement root, out string? error)
    {
        error = null;
        if (root.ValueKind != JsonValueKind.Object) { error = "the request is not a JSON object"; return null; }
        var batchId = Text(root, "batchId");
        var appId = Text(root, "applicationId");
        // An id of 100 characters passes; one of 101 is refused with the same reason as a missing
        // one.
        if (string.IsNullOrEmpty(batchId) || batchId.Length > 100) { error = "batchId is missing"; return null; }
        if (string.IsNullOrEmpty(appId)) { error = "applicationId is missing"; return null; }
        if (!root.TryGetProperty("batch", out var batch) || batch.ValueKind != JsonValueKind.Object) { error = "batch is missing"; return null; }
        var endpoints = new List<EndpointBatch>();
        foreach (var ep in batch.EnumerateObject())
        {
            if (ep.Value.ValueKind != JsonValueKind.Object) { error = $"batch '{ep.Name}' is not an object"; return null; }
            // A default element has the kind Undefined, for which Text returns null. An endpoint
            // without demographic data is therefore accepted, with null platform, model and
            // version.
            JsonElement demographic = default;
            if (ep.Value.TryGetProperty("endpoint", out var endpoint) && endpoint.ValueKind == JsonValueKind.Object)
                endpoint.TryGetProperty("demographic", out demographic);
            var events = new List<StoredEvent>();
            // The events object must be present but may be empty, which gives an endpoint with no
            // events.
            if (!ep.Value.TryGetProperty("events", out var evs) || evs.ValueKind != JsonValueKind.Object) { error = $"batch '{ep.Name}' has no events"; return null; }
            foreach (var ev in evs.EnumerateObject())
            {
                var e = ev.Value;
                if (e.ValueKind != JsonValueKind.Object) { error = $"event '{ev.Name}' is not an object"; return null; }
                var type = Text(e, "eventType");
                if (string.IsNullOrEmpty(type)) { error = $"event '{ev.Name}' has no eventType"; return null; }
                string? sessionId = null, sessionStart = null;
                long duration = 0;
                if (e.TryGetProperty("session", out var session) && session.ValueKind == JsonValueKind.Object)
                {
                    sessionId = Text(session, "id");
                    sessionStart = Text(session, "startTimestamp");
                    // The duration stays 0 when it is absent, not a number, or not a whole number
                    // that fits a long: 1500 is kept, 12.5 gives 0.
                    if (session.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number) d.TryGetInt64(out duration);
                }
                // A missing session object also ends here, since the id is then still null.
                // Storage needs the id as the key of the session row.
                if (string.IsNullOrEmpty(sessionId)) { error = $"event '{ev.Name}' has no session id"; return null; }
                events.Add(new StoredEvent(ev.Name, type, sessionId, sessionStart, duration, Text(e, "timestamp"),
                    Raw(e, "attributes"), Raw(e, "metrics")));
            }
            endpoints.Add(new EndpointBatch(ep.Name, Text(demographic, "platform"), Text(demographic, "model"), Text(demographic, "appVersion"), events));
        }
        return new EventsBatch(batchId, appId, endpoints);
    }

    /// <summary>
    /// Null for a missing property or one that is not a string; numbers are not converted, so
    /// "batchId": 5 counts as missing. The first kind test matters because TryGetProperty throws on
    /// a non-object.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Keeps the object's JSON text as it was sent. Anything else, such as an array or null,
    /// becomes an empty object, so the NOT NULL columns it is stored in get a value.
    /// </summary>
    private static string Raw(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object ? v.GetRawText() : "{}";
}

/// <summary>
/// EndpointId is the property name under "batch", not a field inside the endpoint object.
/// </summary>
public sealed record EndpointBatch(string EndpointId, string? Platform, string? Model, string? AppVersion, IReadOnlyList<StoredEvent> Events);

/// <summary>
/// Name is likewise the event's key in the "events" object, while EventType comes from its body.
/// </summary>
public sealed record StoredEvent(string Name, string EventType, string SessionId, string? SessionStart, long SessionDurationMs,
    string? Timestamp, string AttributesJson, string MetricsJson);
