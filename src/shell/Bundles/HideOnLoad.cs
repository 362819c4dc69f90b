using Kestrel.Platform;

namespace Kestrel.Shell.Bundles;

/// <summary>A node that hides itself once any bundle has arrived.</summary>
public class HideOnLoad : Component
{
    // Subscribes again at each enable and never unsubscribes, as the fetcher's subscribers do.
    protected override void OnEnable() => BundleFetcher.DownloadedBundle += OnBundle;

    private void OnBundle(Bundle bundle)
    {
        if (IsAlive) Node.SetActive(false);
    }
}
