namespace Kestrel.Platform.Services;

/// <summary>
/// The URL the application was opened with and the ones that arrive while it runs. URLs are
/// passed on unchanged. <see cref="DeepLinkActivated"/> is raised on the main thread.
/// </summary>
public interface IDeepLinks
{
    /// <summary>The launch URL; the empty text when the application was opened normally.</summary>
    string LaunchUrl { get; }

    event Action<string>? DeepLinkActivated;
}
