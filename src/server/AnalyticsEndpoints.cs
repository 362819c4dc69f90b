/*
 * Map registers the routes and keeps the options and store in the handlers' closures. A client
 * first trades a pool id for a token, then sends that token with its events; the events handler
 * checks the token, parses the body with EventsBatch and hands the result to the store. Both
 * summary routes render the same store summary, one as JSON and one as HTML.
 */
using System.Text.Json;

namespace Kestrel.Server;

/// <summary>
/// Analytics ingestion: anonymous tokens for a known identity pool (POST /analytics/credentials),
/// events requests (POST /analytics/events, bearer token, stored once per batch id), and the
/// summary (GET /analytics as a page, GET /analytics/summary as JSON).
/// </summary>
public static class AnalyticsEndpoints
{
    public const long MaxRequestBytes = 1 << 20;

    public static void Map(WebApplication app, ServerOptions options, AnalyticsStore store)
    {
        app.MapPost("/analytics/credentials", async (HttpRequest request) =>
        {
            var body = await ReadJson(request);
            // The kind is tested before the property is read, because TryGetProperty throws on
            // anything but an object. Unparsable JSON arrives here as null and gets the same 400.
            if (body is not { } root || root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("identityPoolId", out var pool) || pool.ValueKind != JsonValueKind.String)
                return Results.Json(new { message = "identityPoolId is missing" }, statusCode: 400);
            if (!options.IdentityPools.Contains(pool.GetString()))
                return Results.Json(new { message = "unknown identity pool" }, statusCode: 403);
            return Results.Json(new { token = store.IssueToken(pool.GetString()!), expiresIn = 86400 });
        });

        app.MapPost("/analytics/events", async (HttpRequest request) =>
        {
            var auth = request.Headers.Authorization.ToString();
            // A missing header becomes an empty string and fails the prefix test, so the store is
            // asked only about tokens that follow "Bearer ". This runs before the body is read.
            if (!auth.StartsWith("Bearer ", StringComparison.Ordinal) || !store.IsValidToken(auth["Bearer ".Length..].Trim()))
                return Results.Json(new { message = "missing or unknown token" }, statusCode: 401);
            var body = await ReadJson(request);
            if (body is not { } root) return Results.Json(new { message = "the body is not JSON" }, statusCode: 400);
            var batch = EventsBatch.Parse(root, out var error);
            if (batch is null) return Results.Json(new { message = error }, statusCode: 400);
            // False means the batch id was already stored. The answer is still 202, with duplicate
            // set to true, so a client that resends after a lost reply sees success.
            bool stored = store.StoreBatch(batch);
            string message = stored ? "Accepted" : "Accepted (batch already stored)";
            var results = batch.Endpoints.ToDictionary(e => e.EndpointId, e => new
            {
                endpointItemResponse = new { message, statusCode = 202 },
                eventsItemResponse = e.Events.ToDictionary(ev => ev.Name, _ => new { message, statusCode = 202 }),
            });
            return Results.Json(new { batchId = batch.BatchId, duplicate = !stored, results }, statusCode: 202);
        });

        app.MapGet("/analytics/summary", () => Results.Json(store.Summary()));
        app.MapGet("/analytics", () => Results.Content(Html.Summary(store.Summary()), "text/html; charset=utf-8"));
    }

    private static async Task<JsonElement?> ReadJson(HttpRequest request)
    {
        try
        {
            // Nesting deeper than 16 levels throws JsonException, so it ends as null just like
            // malformed text.
            using var doc = await JsonDocument.ParseAsync(request.Body, new JsonDocumentOptions { MaxDepth = 16 });
            // The clone outlives the document, which is disposed on return; an element still tied
            // to it would throw when read.
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
