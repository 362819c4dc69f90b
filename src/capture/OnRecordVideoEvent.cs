using Kestrel.Platform;

namespace Kestrel.Capture;

/// <summary>Start (true) or stop (false) a video recording.</summary>
public sealed class OnRecordVideoEvent : CallbackList<bool>
{
}
