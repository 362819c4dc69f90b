namespace Kestrel.Dogs;

/// <summary>A user-interface element animated by the default clip of its clip player.</summary>
public sealed class AnimationElement
{
    public Kestrel.Platform.Animation.Animation? animComponent;
    public AnimationController? animController;

    public string animClip { get; set; } = "";

    public void AssignClip()
    {
        animClip = animComponent?.clip?.Name ?? "";
        animController = new AnimationController(animComponent, animClip, 1f);
    }

    public void PlayAnimation() => animController?.PlayFromBeginning();

    public void ReverseAnimation() => animController?.ReverseFromEnd();
}
