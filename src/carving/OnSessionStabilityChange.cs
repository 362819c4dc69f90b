using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>True: the AR session became stable; false: it became unstable.</summary>
public sealed class OnSessionStabilityChange : CallbackList<bool>;
