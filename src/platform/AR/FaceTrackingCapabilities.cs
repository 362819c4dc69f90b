namespace Kestrel.Platform.AR;

/// <summary>What the device's face tracking can do.</summary>
public sealed record FaceTrackingCapabilities(
    bool supportsEyeTracking,
    bool supportsFacePose,
    bool supportsFaceMeshNormals,
    bool supportsFaceMeshUVs,
    bool supportsFaceMeshVerticesAndIndices);
