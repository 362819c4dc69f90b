namespace Kestrel.Platform.Media;

/// <summary>
/// The phone's photo gallery. Saving copies an existing file into an album under a file name;
/// a name already taken in the album gets a suffix, so nothing in the gallery is overwritten.
/// Failures are logged by the gallery and not reported to the caller as exceptions.
/// </summary>
public interface IGallery
{
    /// <summary>Copies an image file into the album; the path written, or null when the save failed.</summary>
    string? SaveImage(string file, string album, string name);

    /// <summary>Copies a video file into the album; the path written, or null when the save failed.</summary>
    string? SaveVideo(string file, string album, string name);
}
