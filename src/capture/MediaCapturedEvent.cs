using Kestrel.Platform;

namespace Kestrel.Capture;

/// <summary>The captured-media notification: every photo and every finished video.</summary>
public sealed class MediaCapturedEvent : CallbackList<CaptureData>;
