namespace Kestrel.Platform.Rendering;

/// <summary>Why image data could not be turned into a texture.</summary>
public enum ImageDecodeFailure
{
    /// <summary>No bytes at all.</summary>
    Empty,

    /// <summary>The data does not start like a PNG, JPEG or BMP file.</summary>
    UnknownFormat,

    /// <summary>The data starts like a known format but cannot be decoded.</summary>
    Corrupt,

    /// <summary>The image is larger than <see cref="ImageDecodeOptions"/> allows.</summary>
    TooLarge,
}
