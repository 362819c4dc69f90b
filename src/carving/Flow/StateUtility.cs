using System.Collections;
using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>Moves the flow to a state after a delay. A started delay always fires.</summary>
public sealed class StateUtility : Component
{
    public OnDelayEnd? onDelayEnd;

    protected override void Awake() => onDelayEnd ??= new OnDelayEnd();

    public void Delay(AppState nextState, float delayTime) => StartTask(StartDelay(nextState, delayTime));

    private IEnumerator StartDelay(AppState nextState, float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        onDelayEnd!.Invoke(nextState);
    }
}
