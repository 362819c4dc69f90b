/*
 * Downloads a URL in the background and delivers the outcome through a WebRequest object. Get
 * checks the address and returns at once, while Run reads the answer on a pool thread, reporting
 * progress and finally completing the request. Nobody awaits Run's task, so each way out of it has
 * to complete the request or the caller would wait forever.
 */
using System.Net.Http.Headers;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>
/// GET requests with <see cref="HttpClient"/>: http and https only, a time-out for the whole
/// request, a cap on the body size, progress as bytes arrive. Every failure completes the
/// request with an error text; nothing throws to the caller.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private readonly HttpClient _client;
    private readonly long _maxBytes;

    /// <summary>
    /// The default cap, 256L &lt;&lt; 20, is 268,435,456 bytes.
    /// </summary>
    public HttpWebRequests(TimeSpan? timeout = null, long maxBytes = 256L << 20)
    {
        _client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Kestrel", "1.0"));
        _maxBytes = maxBytes;
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        // Absolute is not enough, since a file: address also parses. A rejected request is already
        // complete when Get returns, so callers must not count on completion coming later.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Complete(WebResponse.Failure($"Cannot connect to destination host: '{url}' is not an http or https URL"));
            return request;
        }
        _ = Task.Run(() => Run(uri, request));
        return request;
    }

    private async Task Run(Uri uri, WebRequest request)
    {
        try
        {
            // Returns once the headers are in, so an oversized answer can be refused before its
            // body is read.
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            long? length = response.Content.Headers.ContentLength;
            // False when the length is null; the count in the read loop then enforces the cap
            // alone.
            if (length > _maxBytes)
            {
                request.Complete(WebResponse.Failure($"the answer is {length} bytes, more than {_maxBytes}", (int)response.StatusCode));
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var copy = new MemoryStream();
            var buffer = new byte[65536];
            int n;
            while ((n = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so the copy never exceeds the cap: with a cap of 100 and
                // 90 held, a read of 20 fails.
                if (copy.Length + n > _maxBytes)
                {
                    request.Complete(WebResponse.Failure($"the answer is more than {_maxBytes} bytes", (int)response.StatusCode));
                    return;
                }
                copy.Write(buffer, 0, n);
                // 50 of 200 bytes reports 0.25. The ceiling of 0.99 leaves the end to Complete,
                // and an unknown or zero length reports nothing, which also avoids dividing by
                // zero.
                if (length is > 0) request.ReportProgress(Math.Min(0.99f, (float)copy.Length / length.Value));
            }
            int status = (int)response.StatusCode;
            // An error status keeps its body, so the caller can read the server's explanation next
            // to a text such as "HTTP/1.1 404 Not Found".
            request.Complete(response.IsSuccessStatusCode
                ? WebResponse.Ok(copy.ToArray(), status)
                : new WebResponse(status, copy.ToArray(), $"HTTP/1.1 {status} {response.ReasonPhrase}"));
        }
        catch (TaskCanceledException)
        {
            request.Complete(WebResponse.Failure($"Request timeout: {uri} did not answer within {_client.Timeout.TotalSeconds:0} s"));
        }
        catch (HttpRequestException e)
        {
            request.Complete(WebResponse.Failure("Cannot connect to destination host: " + e.Message));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Covers a connection that breaks during the body, and use of a disposed client, since
            // ObjectDisposedException is an InvalidOperationException.
            request.Complete(WebResponse.Failure("The download failed: " + e.Message));
        }
    }

    public void Dispose() => _client.Dispose();
}
