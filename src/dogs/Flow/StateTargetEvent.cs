using Kestrel.Platform;

namespace Kestrel.Dogs.Flow;

/// <summary>Where a named exit leads, and what runs when it is taken.</summary>
public sealed class StateTargetEvent
{
    public ApplicationStates target;
    public CallbackList triggerEvent = new();
}
