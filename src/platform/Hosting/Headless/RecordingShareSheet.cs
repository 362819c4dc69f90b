using Kestrel.Platform.Media;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>A share sheet that keeps every request it was given.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<ShareRequest> _requests = new();

    public IReadOnlyList<ShareRequest> Requests => _requests;

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _requests.Add(request);
    }
}
