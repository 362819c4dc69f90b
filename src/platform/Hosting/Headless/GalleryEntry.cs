namespace Kestrel.Platform.Hosting.Headless;

/// <summary>One file saved into the in-memory gallery.</summary>
public sealed record GalleryEntry(string Album, string Name, bool IsVideo, byte[] Bytes);
