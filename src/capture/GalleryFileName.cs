using System.Globalization;

namespace Kestrel.Capture;

/// <summary>Gallery file names: a prefix, the local date and time, and the extension.</summary>
public static class GalleryFileName
{
    public const string DefaultPrefix = "DivedavArozadu";
    public const string PhotoExtension = ".png";
    public const string VideoExtension = ".mp4";

    /// <summary>The local time as "yyyy-MM-ddTHH.mm.ss" (24-hour clock, whatever the culture).</summary>
    public static string GenerateFileId(DateTime localTime) =>
        localTime.ToString("yyyy-MM-dd'T'HH.mm.ss", CultureInfo.InvariantCulture);

    public static string Make(string prefix, DateTime localTime, string extension) => prefix + GenerateFileId(localTime) + extension;
}
