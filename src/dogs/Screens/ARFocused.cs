using Kestrel.Platform;

namespace Kestrel.Dogs.Screens;

/// <summary>True when the AR view has the user's attention again, false when an overlay covers it.</summary>
public sealed class ARFocused : CallbackList<bool>;
