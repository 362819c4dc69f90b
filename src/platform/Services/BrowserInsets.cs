namespace Kestrel.Platform.Services;

/// <summary>Space kept free around the in-app browser, in screen pixels.</summary>
public readonly record struct BrowserInsets(int Top, int Left, int Bottom, int Right);
