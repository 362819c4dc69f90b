using Kestrel.Carving.Scan;
using Kestrel.Platform;

namespace Kestrel.Carving.Content.Scan;

/// <summary>What <see cref="ScanContent.Build"/> made, for the scene assembly to wire into the flow.</summary>
public sealed record ScanParts(
    ScanManager ScanManager,
    ScanConstraintsUI ScanConstraintsUI,
    CaptureConstraintsManager Constraints,
    ScanCaptureFeedback CaptureFeedback,
    ScanGuide Guide);
