namespace Kestrel.Platform.Rendering;

/// <summary>
/// Receives the pixels of an asynchronous read-back (bottom row first); they are valid only
/// during the call, so the receiver copies what it keeps.
/// </summary>
public delegate void ReadbackCallback(ReadOnlySpan<Color32> pixels);
