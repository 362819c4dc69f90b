using Kestrel.Carving.Pumpkin;
using Kestrel.Carving.Scan;
using Kestrel.Platform;

namespace Kestrel.Carving.Content.Wiring;

/// <summary>The pumpkin parenter as the scan uses it to lay its guide on the box.</summary>
public sealed class ScanAnchoringAdapter(PumpkinParenter parenter) : IScanAnchoring
{
    public void LayOnImage(Node node) => parenter.SetParentAnchor(node, AnchorType.Image, true);

    public void Detach(Node node) => parenter.SetParentAnchor(node, AnchorType.None, true);
}
