/*
 * Takes event batches from callers, sends them off the calling thread and keeps those that fail
 * for a passing reason. A client encodes each request to bytes once and passes them to Submit,
 * which appends them to a local file or makes one Send. A transient failure writes the bytes to
 * the queue folder and starts RetryLoop, which resends the files oldest first until none is left.
 * Submit and the loop share the token, the credentials and the back-off, whose writes after
 * construction happen under one lock. GetCredentials has to be called in each run before queued
 * batches can go out.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>
/// Analytics over HTTP. Credentials are an anonymous token that the service issues for the
/// identity pool (POST endpoint + "/analytics/credentials"); events requests go as JSON with that
/// token (POST endpoint + "/analytics/events"), each with a batch id. A request that fails for
/// a reason that may pass (no network, a time-out, a server error) waits in a bounded queue on
/// disk and is sent again with growing back-off, also after a restart; the service stores a batch
/// once whatever how often it arrives. With no endpoint configured, requests are appended to a
/// local JSON-lines file instead.
/// </summary>
public sealed class HttpAnalyticsService : IAnalyticsService, IDisposable
{
    private readonly HttpClient _http;
    /// <summary>
    /// Held while the token, credentials, retry task or back-off is changed, and while the local
    /// file or the queue is written. It is released before any await.
    /// </summary>
    private readonly object _gate = new();
    private readonly SynchronizationContext? _mainThread;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null until the first fetch, and again after a 401 or a change of pool or region; Token()
    /// then asks for a new one.
    /// </summary>
    private string? _token;
    /// <summary>
    /// The latest pair asked for in this run. RetryLoop sends with it, since the queue files hold
    /// only payloads.
    /// </summary>
    private AnalyticsCredentials? _credentials;
    private Task? _retryLoop;
    /// <summary>
    /// The wait before the next round of the retry loop; zero means send at once.
    /// </summary>
    private TimeSpan _backOff;

    public HttpAnalyticsService(AnalyticsServiceOptions options, SynchronizationContext? mainThread = null)
    {
        Options = options;
        _mainThread = mainThread;
        _http = new HttpClient { Timeout = options.Timeout };
        _backOff = options.FirstRetryDelay;
        // The copy and hand-over of the first request happen on the main thread: compile them ahead.
        CodeWarmup.Start(typeof(HttpAnalyticsService));
        _ = Task.Run(WarmUp);
        // Batches left by an earlier run. The loop waits the first delay and ends if no
        // credentials have been requested by then; a later Submit starts it again.
        if (options.Endpoint is not null && QueuedFiles().Length > 0) StartRetryLoop();
    }

    public AnalyticsServiceOptions Options { get; }

    // Runs the copy, the encoding and the hand-over once on a worker, so that their generic code is compiled before the first real request.
    private static async Task WarmUp()
    {
        // The sample is copied and encoded only, and the result is discarded; it never reaches
        // Submit.
        var sample = new PutEventsRequest { ApplicationId = "warm-up" };
        sample.BatchItem["warm-up"] = new EventsBatch
        {
            Endpoint = new AnalyticsEndpoint(),
            Events = new Dictionary<string, AnalyticsEvent>
            {
                ["warm-up"] = new() { Session = new AnalyticsSession(), Attributes = new() { ["a"] = "b" }, Metrics = new() { ["m"] = 1 } },
            },
        };
        var copy = AnalyticsJson.Copy(sample);
        _ = await Task.Run(() => Task.FromResult(AnalyticsJson.Encode(copy, "warm-up"))).ConfigureAwait(false);
        _ = DateTime.Now.ToString("o", CultureInfo.InvariantCulture);
    }

    /// <summary>Batches waiting on disk to be sent again.</summary>
    public int QueuedCount => QueuedFiles().Length;

    public AnalyticsCredentials GetCredentials(string identityPoolId, string region)
    {
        lock (_gate)
        {
            // The token belongs to one pool and region, so a different pair drops it together with
            // the old credentials. The same pair gets the same object back and keeps the token.
            if (_credentials is null || _credentials.IdentityPoolId != identityPoolId || _credentials.Region != region)
            {
                _credentials = new AnalyticsCredentials(identityPoolId, region);
                _token = null;
            }
            return _credentials;
        }
    }

    public IAnalyticsClient CreateClient(AnalyticsCredentials credentials, string region) => new Client(this, credentials);

    private sealed class Client(HttpAnalyticsService service, AnalyticsCredentials credentials) : IAnalyticsClient
    {
        public Task<PutEventsResponse> PutEventsAsync(PutEventsRequest request)
        {
            // A copy taken now, so the caller's records may change afterwards (the session's
            // duration does every frame); the encoding and sending happen off the caller's thread.
            var copy = AnalyticsJson.Copy(request);
            // The batch id is made once and encoded into the payload, so each resend from disk
            // carries the same id and the service can recognise a repeat. A second PutEventsAsync
            // call for the same events gets a new id and counts as a new batch.
            return Task.Run(() => service.Submit(AnalyticsJson.Encode(copy, Guid.NewGuid().ToString()), credentials));
        }
    }

    private async Task<PutEventsResponse> Submit(byte[] payload, AnalyticsCredentials credentials)
    {
        // The caller gets the result of this first attempt. A transient failure is reported as a
        // failure even though the batch is queued and may still arrive later.
        if (Options.Endpoint is null) return AppendLocally(payload);
        var (response, transient) = await Send(payload, credentials).ConfigureAwait(false);
        if (transient)
        {
            // The file must exist before the loop starts, because the loop ends as soon as it
            // finds the queue empty.
            Enqueue(payload);
            StartRetryLoop();
        }
        else if (response.Succeeded && QueuedFiles().Length > 0)
        {
            // The service is back: what waited goes now.
            lock (_gate) _backOff = TimeSpan.Zero;
            StartRetryLoop();
        }
        return response;
    }

    private PutEventsResponse AppendLocally(byte[] payload)
    {
        try
        {
            // Parallel submits take turns, so a payload and its newline stay together, and the
            // second open does not collide with a file shared for reading only.
            lock (_gate)
            {
                // GetFullPath gives a bare file name a folder; without it the folder would be an
                // empty string, which CreateDirectory rejects.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(Options.LocalFile))!);
                using var f = new FileStream(Options.LocalFile, FileMode.Append, FileAccess.Write, FileShare.Read);
                f.Write(payload);
                f.WriteByte((byte)'\n');
            }
            return new PutEventsResponse { HttpStatusCode = HttpStatusCode.Accepted };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PutEventsResponse { HttpStatusCode = 0, Error = $"cannot write {Options.LocalFile}: {e.Message}" };
        }
    }

    /// <summary>One attempt. Transient: worth sending again later.</summary>
    private async Task<(PutEventsResponse Response, bool Transient)> Send(byte[] payload, AnalyticsCredentials credentials)
    {
        try
        {
            // The second pass exists for a stale token: a 401 on the first clears it, and Token()
            // then fetches another. A 401 on the second pass falls through to the general failure
            // and is not transient, so the batch is not queued.
            for (int attempt = 0; attempt < 2; attempt++)
            {
                var token = await Token(credentials).ConfigureAwait(false);
                if (token is null) return (Failure(HttpStatusCode.Forbidden, $"identity pool '{credentials.IdentityPoolId}' refused anonymous credentials"), false);
                using var message = new HttpRequestMessage(HttpMethod.Post, Options.Endpoint + "/analytics/events") { Content = new ByteArrayContent(payload) };
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var answer = await _http.SendAsync(message, _stop.Token).ConfigureAwait(false);
                var body = await answer.Content.ReadAsByteArrayAsync(_stop.Token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                if (answer.StatusCode == HttpStatusCode.Unauthorized && attempt == 0)
                {
                    lock (_gate) _token = null; // a token the service no longer knows: ask for a new one once
                    continue;
                }
                if (answer.IsSuccessStatusCode) return (AnalyticsJson.DecodeResponse(status, body), false);
                // 503, 408 or 429 may pass with time, so the batch is worth keeping; a 400 would
                // be refused again however often it was sent.
                bool transient = status >= 500 || status is 408 or 429;
                return (Failure(answer.StatusCode, $"the analytics service answered {status} {answer.ReasonPhrase}"), transient);
            }
            return (Failure(HttpStatusCode.Unauthorized, "the analytics service refused the token"), false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // HttpClient reports a time-out as TaskCanceledException, and cancelling _stop ends
            // here too. A batch in flight during Dispose therefore counts as transient, and Submit
            // tries to write it to the queue for the next run.
            return (Failure(0, "the analytics service cannot be reached: " + e.Message), true);
        }
    }

    private static PutEventsResponse Failure(HttpStatusCode status, string error) => new() { HttpStatusCode = status, Error = error };

    private async Task<string?> Token(AnalyticsCredentials credentials)
    {
        // The lock cannot span the request below, so two callers that both find no token may each
        // fetch one; the later answer is the one kept.
        lock (_gate)
            if (_token is not null) return _token;
        var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["identityPoolId"] = credentials.IdentityPoolId, ["region"] = credentials.Region });
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var answer = await _http.PostAsync(Options.Endpoint + "/analytics/credentials", content, _stop.Token).ConfigureAwait(false);
        // Thrown so that the catch in Send treats it as transient. Other refusals return null,
        // which Send turns into a final 403.
        if ((int)answer.StatusCode >= 500) throw new HttpRequestException($"credentials: {(int)answer.StatusCode}");
        if (!answer.IsSuccessStatusCode) return null;
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync(_stop.Token).ConfigureAwait(false));
        var token = doc.RootElement.TryGetProperty("token", out var t) ? t.GetString() : null;
        lock (_gate) _token = token;
        return token;
    }

    // ---- the queue on disk ------------------------------------------------------------------

    private string[] QueuedFiles()
    {
        try
        {
            if (!Directory.Exists(Options.QueueDir)) return [];
            var files = Directory.GetFiles(Options.QueueDir, "*.json");
            // Names start with a fixed-width time, so ordinal order is oldest first; both the
            // trimming and the resending rely on this.
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (IOException)
        {
            return [];
        }
    }

    private void Enqueue(byte[] payload)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Options.QueueDir);
                // Padding to 20 digits makes text order match number order; unpadded, "9" would
                // sort after "10". The batch id tells apart files written in the same tick.
                var name = $"{DateTime.UtcNow.Ticks.ToString("D20", CultureInfo.InvariantCulture)}-{AnalyticsJson.BatchId(payload)}.json";
                var path = Path.Combine(Options.QueueDir, name);
                // The retry loop looks for *.json, so it cannot pick up a half-written .tmp file;
                // the move makes the finished file appear under its real name.
                var temp = path + ".tmp";
                File.WriteAllBytes(temp, payload);
                File.Move(temp, path, overwrite: true);
                var files = QueuedFiles();
                // Removes only the excess from the old end: with 5 files and a limit of 3, indexes
                // 0 and 1 go. Below the limit the bound is negative and nothing is deleted.
                for (int i = 0; i < files.Length - Options.MaxQueuedBatches; i++)
                {
                    File.Delete(files[i]);
                    Report($"Analytics::ERROR: the queue holds more than {Options.MaxQueuedBatches} batches; dropped the oldest, {Path.GetFileName(files[i])}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report($"Analytics::ERROR: cannot keep a failed batch in {Options.QueueDir}: {e.Message}; it is lost");
            }
        }
    }

    private void StartRetryLoop()
    {
        lock (_gate)
        {
            // Keeps a single loop running, so two loops do not send the same files. A running loop
            // reads the queue and the back-off afresh each round, and after Dispose none starts.
            if (_retryLoop is { IsCompleted: false } || _stop.IsCancellationRequested) return;
            _retryLoop = Task.Run(RetryLoop);
        }
    }

    private async Task RetryLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            var files = QueuedFiles();
            // The loop does not idle on an empty queue; Submit starts a new one when needed.
            if (files.Length == 0) return;
            TimeSpan wait;
            lock (_gate) wait = _backOff;
            if (wait > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(wait, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            var credentials = _credentials;
            if (credentials is null) return; // nothing was sent in this run yet; the first send starts us again
            // Listed again because batches may have been added or trimmed during the wait.
            foreach (var file in QueuedFiles())
            {
                byte[] payload = [];
                try
                {
                    payload = File.ReadAllBytes(file);
                }
                catch (IOException)
                {
                    // Enqueue may have trimmed the file since it was listed; the next one is
                    // tried.
                    continue;
                }
                var (response, transient) = await Send(payload, credentials).ConfigureAwait(false);
                if (transient)
                {
                    // Doubles up to the maximum: with a first delay of 5 s and a maximum of 60 s,
                    // the waits run 5, 10, 20, 40, 60, 60. After a reset to zero it starts again
                    // at the first delay. The break leaves this file and the later ones for the
                    // next round.
                    lock (_gate) _backOff = _backOff == TimeSpan.Zero ? Options.FirstRetryDelay : TimeSpan.FromTicks(Math.Min(_backOff.Ticks * 2, Options.MaxRetryDelay.Ticks));
                    break;
                }
                // Deleted after a final refusal as well, or the same batch would be sent and
                // refused every round. Deleting only after the answer means a crash in between
                // leads to a repeat, not a loss.
                TryDelete(file);
                if (response.Succeeded) Report($"Analytics: sent queued batch {Path.GetFileNameWithoutExtension(file)}");
                else Report($"Analytics::ERROR: queued batch {Path.GetFileName(file)} refused ({response.Error}); dropped it");
                lock (_gate) _backOff = TimeSpan.Zero;
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
    }

    private void Report(string line)
    {
        // The "::ERROR" marker in the text selects the log level, so a message meant as an error
        // must contain it.
        bool error = line.Contains("::ERROR", StringComparison.Ordinal);
        void Write(object? _)
        {
            if (error) Log.Error(line);
            else Log.Info(line);
        }
        // Post does not wait for the main thread, so Enqueue can report while it holds the lock.
        if (_mainThread is null) Write(null);
        else _mainThread.Post(Write, null);
    }

    public void Dispose()
    {
        // Ends the loop's delay and any send in progress. It does not wait for them, and queued
        // files stay on disk for the next run.
        _stop.Cancel();
        _http.Dispose();
    }
}
