using Kestrel.Platform;

namespace Kestrel.Dogs.Flow;

/// <summary>Watches one part of the experience and reports, through its state's controller, when that state is done.</summary>
public abstract class StateCommunicator : Component
{
    /// <summary>The controller of the state served; empty until the manager has started.</summary>
    [RuntimeState] public StateController? thisState;

    public void InitializeCommunication(StateController controller) => thisState = controller;

    /// <summary>Completes the state now (for buttons in content data).</summary>
    public void ForceComplete() => thisState?.CompleteState(true);

    protected void Complete() => thisState?.CompleteState(true);

    protected void ExitWithId(string id) => thisState?.StateExitWithId(id);
}
