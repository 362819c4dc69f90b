using Kestrel.Platform;

namespace Kestrel.Dogs.Flow;

/// <summary>Takes a named exit: the state that raised it and the exit's id.</summary>
public sealed class StateJumpEvent : CallbackList<ApplicationStates, string> { }
