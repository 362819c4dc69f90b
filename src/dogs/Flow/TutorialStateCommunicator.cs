using Kestrel.Dogs.Screens;

namespace Kestrel.Dogs.Flow;

/// <summary>Ends the tutorial state when the tutorial on its node completes.</summary>
public sealed class TutorialStateCommunicator : StateCommunicator
{
    public TutorialManager? tutorialManager;

    protected override void Start()
    {
        tutorialManager ??= GetComponent<TutorialManager>();
        tutorialManager?.tutorialCompleted?.AddListener(Complete);
    }

    protected override void OnDestroy() => tutorialManager?.tutorialCompleted?.RemoveListener(Complete);
}
