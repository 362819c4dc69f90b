using Kestrel.Platform;

namespace Kestrel.Dogs.Flow;

/// <summary>Steps the flow forward or backward from the state it is given.</summary>
public sealed class StateChangeEvent : CallbackList<ApplicationStates> { }
