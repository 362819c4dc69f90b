namespace Kestrel.Carving;

/// <summary>The states of the carving flow, in the order a run goes through them.</summary>
public enum AppState
{
    Launch = 0,
    ScanSessionCheck = 1,
    CameraCheck = 2,
    PointCloudCheck = 3,
    ImageActivation = 4,
    Scan = 5,
    ScanCheck = 6,
    ImageAnchor = 7,
    Spawn = 8,
    ImageSessionCheck = 9,
    AirCheck = 10,
    Rise = 11,
    RearCapture = 12,
    FaceAnchor = 13,
    SelfieCapture = 14,
    AirSessionCheck = 15,
    AirPointCloudCheck = 16,
    AirAnchor = 17,
    AirSpawnCheck = 18,
}
