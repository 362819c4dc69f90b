namespace Kestrel.Platform.Rendering;

/// <summary>
/// Receives the pixels of an asynchronous read-back (bottom row first); they are valid only
/// during the call, so the receiver copies what it keeps.
/// </summary>
public delegate void ReadbackCallback(ReadOnlySpan<Color32> pixels);

/// <summary>
/// Where a read-back's pixels go, asked when they are read: room for <paramref name="pixelCount"/>
/// pixels (bottom row first), or an empty span when they are no longer wanted.
/// </summary>
public delegate Span<Color32> ReadbackDestination(int pixelCount);
