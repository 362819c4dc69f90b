using Kestrel.Platform;

namespace Kestrel.Dogs;

/// <summary>The authored bundle of one mode: its triggers, the nodes it shows and hides, the head's target and its exit.</summary>
public sealed class DogModeData
{
    public string animationTrigger = "";
    public Node[] activate = [];
    public Node[] deactivate = [];
    public Node? lookAtTarget;
    public string resetTrigger = "";
    public DogStateTransition? exitTransition;

    /// <summary>The dog was touched since the mode was entered.</summary>
    public bool interacted { get; set; }

    public void ActivateMode()
    {
        foreach (var n in activate) if (n.Alive()) n.SetActive(true);
        foreach (var n in deactivate) if (n.Alive()) n.SetActive(false);
    }
}
