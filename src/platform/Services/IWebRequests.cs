namespace Kestrel.Platform.Services;

/// <summary>
/// HTTP GET requests. A request starts at once and runs off the main thread; callers poll its
/// progress each frame and await (or wait in a frame task for) its completion. A network or
/// HTTP failure completes the request with an error text; nothing throws.
/// </summary>
public interface IWebRequests
{
    /// <summary>Starts a GET of <paramref name="url"/>; the body arrives as bytes and as text.</summary>
    WebRequest Get(string url);
}
