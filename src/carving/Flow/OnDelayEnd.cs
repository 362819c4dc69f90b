using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>Raised when a delayed state change is due; carries the state to go to.</summary>
public sealed class OnDelayEnd : CallbackList<AppState>;
