namespace Kestrel.Platform.Services;

/// <summary>The phone's default handler for a URL (browser, mail, store), outside the application.</summary>
public interface IUrlHandler
{
    /// <summary>Hands the URL over; false (and a logged reason) when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);
}
