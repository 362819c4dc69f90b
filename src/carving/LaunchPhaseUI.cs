using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>The launch panel: hides the loading screen and runs the tutorial cards until the user starts.</summary>
public sealed class LaunchPhaseUI : Component
{
    public CallbackList onLaunchPhaseEnd = new();
    public Tutorial tutorial = new();
    public Node? loadingScreen;

    protected override void Start() => StartLaunch();

    private void StartLaunch()
    {
        loadingScreen?.SetActive(false);
        tutorial.SetActiveTutorial(true);
    }

    /// <summary>Bound in content data to the control that ends the launch phase.</summary>
    public void LaunchPhaseEnd() => onLaunchPhaseEnd.Invoke();
}
