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
}
