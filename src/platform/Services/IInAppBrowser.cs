namespace Kestrel.Platform.Services;

/// <summary>
/// Web pages shown over the AR view. The user closes the browser to return; <see cref="Closed"/>
/// is raised on the main thread then.
/// </summary>
public interface IInAppBrowser
{
    bool IsOpen { get; }

    /// <summary>Shows <paramref name="url"/> with the given look; an open page is replaced.</summary>
    void Open(string url, BrowserDisplayOptions options);

    /// <summary>Closes the browser as the user would (raises <see cref="Closed"/> when it was open).</summary>
    void Close();

    event Action? Closed;
}
