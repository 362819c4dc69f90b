namespace Kestrel.Platform.Media;

/// <summary>The phone's share dialog. Nothing is reported back to the caller.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
