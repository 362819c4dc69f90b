namespace Kestrel.Platform.Media;

/// <summary>Where the application keeps temporary files (the phone's temporary cache directory).</summary>
public interface ICacheDirectory
{
    /// <summary>An absolute directory path; it exists when this returns.</summary>
    string TemporaryCachePath { get; }
}
