using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>Deep links of a scripted run: a fixed launch URL and the later URLs a test hands in with <see cref="Receive"/>.</summary>
public sealed class ScriptedDeepLinks(string launchUrl = "") : IDeepLinks
{
    private readonly List<string> _received = new();

    public string LaunchUrl { get; } = launchUrl ?? "";

    public IReadOnlyList<string> Received => _received;

    public event Action<string>? DeepLinkActivated;

    /// <summary>A URL arriving while the application runs (call it on the main thread).</summary>
    public void Receive(string url)
    {
        _received.Add(url);
        DeepLinkActivated?.Invoke(url);
    }
}
