/*
 * Turns an events request into UTF-8 JSON and a service's JSON answer back into a response object.
 * Encode nests the data as batch, then address, then event name, and DecodeResponse reads results
 * in a similar nesting. Copy makes a second request whose event records are separate, so it can be
 * encoded later while the first one keeps changing. BatchId reads the id back out of bytes made by
 * Encode, so a stored payload needs no id kept beside it. The methods share no state.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>The analytics wire format: an events request as one JSON object with its batch id, and the service's answer.</summary>
public static class AnalyticsJson
{
    /// <summary>
    /// The batch id goes into the payload itself, so sending the same bytes again carries the same
    /// id.
    /// </summary>
    public static byte[] Encode(PutEventsRequest request, string batchId)
    {
        var batch = new JsonObject();
        foreach (var (address, item) in request.BatchItem)
        {
            var events = new JsonObject();
            foreach (var (name, e) in item.Events)
            {
                var attributes = new JsonObject();
                foreach (var (k, v) in e.Attributes) attributes[k] = v;
                var metrics = new JsonObject();
                // JSON has no NaN or infinity and the serializer throws on them, so such a metric
                // is sent as 0 and the rest of the batch survives.
                foreach (var (k, v) in e.Metrics) metrics[k] = double.IsFinite(v) ? v : 0;
                events[name] = new JsonObject
                {
                    ["appTitle"] = e.AppTitle,
                    ["appVersionCode"] = e.AppVersionCode,
                    ["clientSdkVersion"] = e.ClientSdkVersion,
                    ["sdkName"] = e.SdkName,
                    ["timestamp"] = e.Timestamp,
                    ["eventType"] = e.EventType,
                    ["session"] = new JsonObject { ["id"] = e.Session.Id, ["startTimestamp"] = e.Session.StartTimestamp, ["duration"] = e.Session.Duration },
                    ["attributes"] = attributes,
                    ["metrics"] = metrics,
                };
            }
            var d = item.Endpoint.Demographic;
            batch[address] = new JsonObject
            {
                ["endpoint"] = new JsonObject
                {
                    ["address"] = item.Endpoint.Address,
                    ["channelType"] = item.Endpoint.ChannelType,
                    ["demographic"] = new JsonObject
                    {
                        ["platform"] = d.Platform, ["platformVersion"] = d.PlatformVersion, ["appVersion"] = d.AppVersion,
                        ["modelVersion"] = d.ModelVersion, ["model"] = d.Model,
                    },
                },
                ["events"] = events,
            };
        }
        var root = new JsonObject { ["batchId"] = batchId, ["applicationId"] = request.ApplicationId, ["batch"] = batch };
        return JsonSerializer.SerializeToUtf8Bytes(root);
    }

    /// <summary>A copy of the request with its own records, cheap enough for the main thread.</summary>
    public static PutEventsRequest Copy(PutEventsRequest r)
    {
        var copy = new PutEventsRequest { ApplicationId = r.ApplicationId };
        foreach (var (address, batch) in r.BatchItem)
        {
            var events = new Dictionary<string, AnalyticsEvent>(batch.Events.Count);
            foreach (var (name, e) in batch.Events)
            {
                // Session, attributes and metrics get new objects too; sharing the dictionaries
                // would let later changes to the source show up in the copy.
                events[name] = new AnalyticsEvent
                {
                    AppTitle = e.AppTitle, AppVersionCode = e.AppVersionCode, ClientSdkVersion = e.ClientSdkVersion, SdkName = e.SdkName,
                    Timestamp = e.Timestamp, EventType = e.EventType,
                    Session = new AnalyticsSession { Id = e.Session.Id, StartTimestamp = e.Session.StartTimestamp, Duration = e.Session.Duration },
                    Attributes = new Dictionary<string, string>(e.Attributes), Metrics = new Dictionary<string, double>(e.Metrics),
                };
            }
            // Only the events are rebuilt; the endpoint is handed over as it is, so treat it as
            // read-only once copied.
            copy.BatchItem[address] = new EventsBatch { Endpoint = batch.Endpoint, Events = events };
        }
        return copy;
    }

    /// <summary>The batch id of an encoded request.</summary>
    public static string BatchId(byte[] payload)
    {
        // Throws when the payload is not JSON or has no batchId; a batchId of JSON null gives an
        // empty string.
        using var doc = JsonDocument.Parse(payload);
        return doc.RootElement.GetProperty("batchId").GetString() ?? "";
    }

    public static PutEventsResponse DecodeResponse(int status, byte[] body)
    {
        // The status is stored before parsing, so an empty or non-JSON body, such as an HTML error
        // page, still gives a response with its status and no added results.
        var response = new PutEventsResponse { HttpStatusCode = (HttpStatusCode)status };
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (!doc.RootElement.TryGetProperty("results", out var results) || results.ValueKind != JsonValueKind.Object) return response;
            foreach (var endpoint in results.EnumerateObject())
            {
                var item = new ItemResponse();
                // Each part of an item is optional: one that is absent leaves the ItemResponse as
                // it was constructed.
                if (endpoint.Value.TryGetProperty("endpointItemResponse", out var er)) item.EndpointItemResponse = new EndpointItemResponse { Message = Text(er, "message"), StatusCode = Int(er, "statusCode") };
                if (endpoint.Value.TryGetProperty("eventsItemResponse", out var evs) && evs.ValueKind == JsonValueKind.Object)
                    foreach (var ev in evs.EnumerateObject())
                        item.EventsItemResponse[ev.Name] = new EventItemResponse { Message = Text(ev.Value, "message"), StatusCode = Int(ev.Value, "statusCode") };
                // Added once the item is complete, so a response never holds a half-read item.
                response.Results[endpoint.Name] = item;
            }
        }
        catch (JsonException)
        {
            // An answer without results still carries its status.
        }
        return response;
    }

    /// <summary>
    /// The object check comes first because TryGetProperty throws on other kinds of element; a
    /// missing or non-string value reads as an empty string.
    /// </summary>
    private static string Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// A missing number, or one that does not fit an int such as 1.5 or 5000000000, reads as 0.
    /// </summary>
    private static int Int(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.TryGetInt32(out var i) ? i : 0;
}
