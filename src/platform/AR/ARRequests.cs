/*
 * Carries one frame's wishes to the device. ARRuntime refills the same instance each frame: it
 * clears the feature switches, lets enabled managers turn theirs on, then hands it to the
 * provider. Limits and the library keep their last values.
 */
namespace Kestrel.Platform.AR;

/// <summary>What the AR components ask of the device this frame.</summary>
public sealed class ARRequests
{
    public bool SessionEnabled;
    public TrackingMode TrackingMode = TrackingMode.PositionAndRotation;
    public bool MatchFrameRate = true;
    public CameraFacingDirection Facing = CameraFacingDirection.World;
    public bool CameraEnabled = true;

    public bool ImageTracking;
    public ReferenceImageLibrary? ImageLibrary;
    public int MaxNumberOfMovingImages = 1;

    public bool FaceTracking;
    public int MaximumFaceCount = 1;

    public bool PlaneDetection;
    public PlaneDetectionMode PlaneDetectionMode = PlaneDetectionMode.Horizontal;

    public bool PointClouds;
    public bool Anchors;
}
