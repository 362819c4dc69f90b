using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>One capture: the file, the picture (a photo, or a video's thumbnail) and, for a video, its recorder.</summary>
public sealed class CaptureData
{
    public string filepath;
    public Texture2D image;
    /// <summary>The recorder that wrote the video; null for a photo. Its presence marks a video.</summary>
    public object? video;

    public CaptureData(string filepath, Texture2D image, object? video = null)
    {
        this.filepath = filepath;
        this.image = image;
        this.video = video;
    }

    public bool IsVideo => video is not null;
}
