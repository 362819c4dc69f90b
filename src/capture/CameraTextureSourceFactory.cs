using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>Content data for a camera texture source: the layers a capture shows and whether it is reduced to full HD.</summary>
public sealed class CameraTextureSourceFactory
{
    public int layerMask = ~0;
    /// <summary>Set to bound the cost of a capture; left off, the capture is at screen size.</summary>
    public bool reduceTextureSize;

    /// <summary>A new source on the main camera as it is now.</summary>
    public CameraTextureSource Create() => new(Camera.main, layerMask, reduceTextureSize);
}
