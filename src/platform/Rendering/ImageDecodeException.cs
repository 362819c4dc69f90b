namespace Kestrel.Platform.Rendering;

/// <summary>Image data that could not be decoded, with the reason as a value callers can test.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(ImageDecodeFailure failure, string message, Exception? inner = null)
        : base(message, inner)
    {
        Failure = failure;
    }

    public ImageDecodeFailure Failure { get; }

    /// <summary>The image's size from its header, when it was read (a refusal as too large).</summary>
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
}
