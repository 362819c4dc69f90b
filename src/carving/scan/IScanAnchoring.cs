using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>What the scan needs of the pumpkin parenter: lay a node on the tracked box image, or detach it.</summary>
public interface IScanAnchoring
{
    /// <summary>Makes the node a child of the tracked image with its default local placement (anchor type Image, default transform).</summary>
    void LayOnImage(Node node);

    /// <summary>Detaches the node (anchor type None, default transform).</summary>
    void Detach(Node node);
}
