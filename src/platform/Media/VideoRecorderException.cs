namespace Kestrel.Platform.Media;

/// <summary>A video could not be started or written.</summary>
public sealed class VideoRecorderException : Exception
{
    public VideoRecorderException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
