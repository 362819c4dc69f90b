namespace Kestrel.Platform.AR;

/// <summary>Draws the feature points of the point cloud on its node while enabled.</summary>
public sealed class ARPointCloudVisualizer : Component
{
    public float pointSize = 0.006f;
}
