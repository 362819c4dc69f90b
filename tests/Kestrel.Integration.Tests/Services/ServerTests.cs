/*
 * Exercises the server over plain HTTP, without the app. The constructor lays out a small data
 * folder and starts a server on it, and xUnit makes a new instance for each test, so stored
 * batches and counts don't leak from one test to the next. The analytics tests first get a token
 * through Token, build a body with Batch, send it with Post and then read the result back from the
 * summary.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Kestrel.Integration.Tests.Services;

/// <summary>The content and analytics server on its own: the web API, the content host, the product page and ingestion.</summary>
public sealed class ServerTests : IDisposable
{
    /// <summary>
    /// Eight hex digits of a new GUID keep the folders of different tests and runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrel-it", "server-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly ServerProcess _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public ServerTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "content", "Android"));
        // These four bytes are only compared with what comes back, so the file needn't be a usable
        // bundle.
        File.WriteAllBytes(Path.Combine(_dir, "content", "Android", "static_model.zip"), [80, 75, 5, 6]);
        // Lies in the data folder but beside "content", where a path that climbs out of the
        // content folder would find it.
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "not for you");
        _server = new ServerProcess(_dir);
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    private string Url(string path) => _server.BaseUrl + path;

    [Fact]
    public async Task The_web_api_and_the_content_map_point_at_bundle_files_inside_the_content_folder_only()
    {
        using var api = JsonDocument.Parse(await _http.GetStringAsync(Url("/prod/Android/static_model")));
        // The URL from the answer is then fetched as it stands, which shows that it works as well
        // as having the right form.
        var url = api.RootElement.GetProperty("url").GetString()!;
        Assert.Equal(Url("/content/Android/static_model.zip"), url);
        Assert.Equal([80, 75, 5, 6], await _http.GetByteArrayAsync(url));
        using var map = JsonDocument.Parse(await _http.GetStringAsync(Url("/contentmap1.0.0.json")));
        Assert.Equal(Url("/content"), map.RootElement.GetProperty("url").GetString());
        // The name without ".zip" must give the same bytes as the full file name.
        Assert.Equal([80, 75, 5, 6], await _http.GetByteArrayAsync(Url("/content/Android/static_model")));

        // The first path is merely unknown. The others try to climb to secret.txt with an encoded
        // slash (%2F), dot (%2E) or backslash (%5C), and must get the same 404 as a missing file.
        foreach (var bad in new[] { "/prod/Android/nothing", "/content/..%2Fsecret.txt", "/content/%2E%2E/secret.txt", "/prod/..%2F..%2Fsecret.txt", "/content/Android/..%5C..%5Csecret.txt" })
            Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(Url(bad))).StatusCode);
    }

    [Fact]
    public async Task The_product_page_is_html_with_a_picture_of_every_dog()
    {
        var html = await _http.GetStringAsync(Url("/barkley"));
        Assert.StartsWith("<!DOCTYPE html>", html);
        Assert.Contains("<h1>Barkley</h1>", html);
        var pictures = System.Text.RegularExpressions.Regex.Matches(html, "<img src=\"(/barkley/pictures/[^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
        // Without this check a page with no pictures would pass, as the loop below would have
        // nothing to test.
        Assert.NotEmpty(pictures);
        foreach (var p in pictures)
        {
            var png = await _http.GetByteArrayAsync(Url(p));
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        }
    }

    /// <summary>
    /// Trades the known pool id for a bearer token; an error status throws here, before the test
    /// goes on with no token.
    /// </summary>
    private async Task<string> Token()
    {
        var answer = await _http.PostAsJsonAsync(Url("/analytics/credentials"), new { identityPoolId = "kestrel-local", region = "local" });
        answer.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// A null token leaves the Authorization header out altogether. The status is not checked here,
    /// because several callers expect a refusal.
    /// </summary>
    private async Task<HttpResponseMessage> Post(string body, string? token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, Url("/analytics/events")) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null) message.Headers.Authorization = new("Bearer", token);
        return await _http.SendAsync(message);
    }

    /// <summary>
    /// Builds one batch for a single install, with one event per type, all in the given session.
    /// Events are keyed by type, so the types must differ or ToDictionary throws: "start", "tap"
    /// gives two events.
    /// </summary>
    private static string Batch(string id, string session, params string[] types) =>
        JsonSerializer.Serialize(new
        {
            batchId = id,
            applicationId = "app",
            batch = new Dictionary<string, object>
            {
                ["install-1"] = new
                {
                    endpoint = new { address = "install-1", demographic = new { platform = "Linux", model = "sim" } },
                    events = types.ToDictionary(t => t, t => new { eventType = t, timestamp = "t", session = new { id = session, startTimestamp = "s", duration = 1500 }, attributes = new { a = "1" }, metrics = new { m = 2.0 } }),
                },
            },
        });

    [Fact]
    public async Task Analytics_needs_a_token_from_a_known_pool_and_stores_each_batch_once()
    {
        var refused = await _http.PostAsJsonAsync(Url("/analytics/credentials"), new { identityPoolId = "someone-else" });
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        // The body is valid both times, so only the missing or invented token can explain the 401.
        // Batch b0 must also stay out of the totals below.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post(Batch("b0", "s1", "start"), null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post(Batch("b0", "s1", "start"), "made-up")).StatusCode);

        var token = await Token();
        // The token is good now, so the 400 comes from the body: first JSON of the wrong shape,
        // then text that is not JSON.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("{\"batchId\": 1}", token)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("not json", token)).StatusCode);
        var first = await Post(Batch("b1", "s1", "start", "tap"), token);
        Assert.Equal(HttpStatusCode.Accepted, first.StatusCode);
        // Sends the same batch id again, as a client would after losing the first answer. It is
        // still accepted, so the client can stop retrying, but is marked as a duplicate.
        var again = await Post(Batch("b1", "s1", "start", "tap"), token);
        Assert.Equal(HttpStatusCode.Accepted, again.StatusCode);
        using (var doc = JsonDocument.Parse(await again.Content.ReadAsStringAsync()))
        {
            Assert.True(doc.RootElement.GetProperty("duplicate").GetBoolean());
            // This 202 is the status of the single event inside the body, apart from the HTTP
            // status, and a duplicate must carry it too.
            Assert.Equal(202, doc.RootElement.GetProperty("results").GetProperty("install-1").GetProperty("eventsItemResponse").GetProperty("tap").GetProperty("statusCode").GetInt32());
        }
        Assert.Equal(HttpStatusCode.Accepted, (await Post(Batch("b2", "s2", "start"), token)).StatusCode);

        using var summary = JsonDocument.Parse(await _http.GetStringAsync(Url("/analytics/summary")));
        // Batch b1 brings 2 events and b2 brings 1. Had the repeat of b1 been stored, this would
        // be 3 batches and 5 events.
        Assert.Equal(2, summary.RootElement.GetProperty("batches").GetInt32());
        Assert.Equal(3, summary.RootElement.GetProperty("events").GetInt32());
        // ToDictionary throws if a session is listed twice, so this also checks that each session
        // has one entry.
        var sessions = summary.RootElement.GetProperty("sessions").EnumerateArray().ToDictionary(s => s.GetProperty("sessionId").GetString()!, s => s.GetProperty("events").GetInt32());
        Assert.Equal(new Dictionary<string, int> { ["s1"] = 2, ["s2"] = 1 }, sessions);

        var page = await _http.GetStringAsync(Url("/analytics"));
        Assert.Contains("2 sessions, 3 events in 2 batches.", page);
        Assert.Contains("<td>s1</td>", page);
        Assert.Contains("start: 1, tap: 1", page);
    }

    [Fact]
    public async Task Text_from_clients_is_escaped_on_the_summary_page()
    {
        var token = await Token();
        // The markup travels as the session id, which the summary page prints.
        Assert.Equal(HttpStatusCode.Accepted, (await Post(Batch("b9", "<script>alert(1)</script>", "start"), token)).StatusCode);
        var page = await _http.GetStringAsync(Url("/analytics"));
        Assert.DoesNotContain("<script>", page);
        // The escaped form must be there as well, since a page that left the session out would
        // pass the check above.
        Assert.Contains("&lt;script&gt;", page);
    }
}
