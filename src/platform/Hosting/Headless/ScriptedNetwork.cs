using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>
/// A network a test scripts: answers by URL (<see cref="Respond(string, WebResponse)"/>), every
/// request kept in <see cref="Requests"/>, and a reachability switch. While unreachable every
/// request fails; a URL without an answer fails with 404. Requests complete at once unless
/// <see cref="HoldRequests"/> is set, in which case <see cref="ReleaseAll"/> completes them.
/// </summary>
public sealed class ScriptedNetwork : IWebRequests, INetworkReachability
{
    private readonly Dictionary<string, WebResponse> _answers = new(StringComparer.Ordinal);
    private readonly List<WebRequest> _requests = new();
    private readonly List<WebRequest> _held = new();

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool HoldRequests { get; set; }

    public IReadOnlyList<WebRequest> Requests => _requests;

    public void Respond(string url, WebResponse response) => _answers[url] = response;

    public void Respond(string url, string text) => Respond(url, WebResponse.Ok(text));

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        _requests.Add(request);
        if (HoldRequests) _held.Add(request);
        else Answer(request);
        return request;
    }

    /// <summary>Completes every held request with its answer as of now.</summary>
    public void ReleaseAll()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var request in held) Answer(request);
    }

    private void Answer(WebRequest request)
    {
        if (Reachability == NetworkReachability.NotReachable)
            request.Complete(WebResponse.Failure("Cannot resolve destination host"));
        else if (_answers.TryGetValue(request.Url, out var answer))
            request.Complete(answer);
        else
            request.Complete(WebResponse.Failure("HTTP/1.1 404 Not Found", 404));
    }
}
