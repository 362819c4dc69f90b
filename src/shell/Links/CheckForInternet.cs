using System.Collections;
using Kestrel.Platform;
using Kestrel.Platform.Services;
using Kestrel.Shell.ARPlayer;

namespace Kestrel.Shell.Links;

/// <summary>Tells content, a moment after start and on request, when the network cannot be reached.</summary>
public class CheckForInternet : Component
{
    public float delay = 0.25f;
    public ARPlayerEvent? NoInternetEvent;

    protected override void Start() => StartCheck();

    public void StartCheck() => StartTask(Check());

    private IEnumerator Check()
    {
        yield return Wait.Seconds(delay);
        if (Services.Reachability.Reachability == NetworkReachability.NotReachable) NoInternetEvent?.Emit();
    }
}
