using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrel.Platform.AR;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// Every tunable of the simulated phone and its tracking, with defaults that feel like a
/// mid-range phone. Distances are metres, angles degrees, speeds per second, times seconds.
/// Serialises to and from JSON (enumerations as names) so runs can be configured from a file.
/// </summary>
public sealed class SimulationSettings
{
    // --- session -------------------------------------------------------------------------------

    /// <summary>Answer of the availability check: Ready, NeedsInstall or Unsupported.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<ARSessionState>))]
    public ARSessionState Availability { get; set; } = ARSessionState.Ready;

    /// <summary>Whether installing the AR software works when it is needed.</summary>
    public bool InstallSucceeds { get; set; } = true;

    /// <summary>The session initializes at least this long after starting or a reset.</summary>
    public float InitMinSeconds { get; set; } = 0.5f;

    /// <summary>Distance the phone must travel while seeing the room before tracking starts.</summary>
    public float InitMinTravel { get; set; } = 0.15f;

    /// <summary>Feature points needed before tracking starts.</summary>
    public int InitMinFeaturePoints { get; set; } = 60;

    /// <summary>Faster motion than this loses tracking.</summary>
    public float MaxLinearSpeed { get; set; } = 2.0f;
    public float MaxAngularSpeed { get; set; } = 240f;

    /// <summary>After a loss, the phone counts as held still below these speeds.</summary>
    public float StillLinearSpeed { get; set; } = 0.15f;
    public float StillAngularSpeed { get; set; } = 20f;

    /// <summary>How long the phone must be held still to recover tracking.</summary>
    public float RecoverStillSeconds { get; set; } = 0.5f;

    /// <summary>Time constant of the phone's velocity estimate.</summary>
    public float VelocitySmoothingSeconds { get; set; } = 0.08f;

    // --- cameras -------------------------------------------------------------------------------

    /// <summary>Vertical field of view of the rear camera's picture.</summary>
    public float CameraFieldOfView { get; set; } = 60f;

    /// <summary>Pixel size of the camera picture (portrait, like the phone's screen).</summary>
    public int CameraPixelWidth { get; set; } = 720;
    public int CameraPixelHeight { get; set; } = 1560;

    /// <summary>Vertical field of view of the front camera.</summary>
    public float FrontCameraFieldOfView { get; set; } = 70f;

    /// <summary>Switching between the rear and the front camera takes this long, without frames.</summary>
    public float CameraSwitchSeconds { get; set; } = 0.5f;

    /// <summary>Frame brightness while the lens is covered (frames still arrive, nearly black).</summary>
    public float CoveredBrightness { get; set; } = 0.02f;

    /// <summary>Frame brightness of the front camera looking at the user.</summary>
    public float UserBrightness { get; set; } = 0.45f;

    /// <summary>Scales the brightness of the room as the rear camera sees it.</summary>
    public float LightLevel { get; set; } = 1f;

    // --- feature points --------------------------------------------------------------------------

    /// <summary>Rays per scan: a grid over the picture, each ray jittered inside its cell.</summary>
    public int ScanColumns { get; set; } = 18;
    public int ScanRows { get; set; } = 32;

    /// <summary>Share of a cell (0…1) the ray may be moved within.</summary>
    public float ScanJitter { get; set; } = 1f;

    /// <summary>Scans are at least this far apart in time…</summary>
    public float ScanMinInterval { get; set; } = 0.2f;

    /// <summary>…and follow a move or turn of at least this much since the last scan.</summary>
    public float RescanMinMove { get; set; } = 0.05f;
    public float RescanMinTurn { get; set; } = 4f;

    /// <summary>Hits closer or farther than this yield no feature point.</summary>
    public float FeatureMinDistance { get; set; } = 0.2f;
    public float FeatureMaxDistance { get; set; } = 5f;

    /// <summary>Hits at grazing angles (cosine to the normal below this) yield none.</summary>
    public float FeatureMinCosine { get; set; } = 0.15f;

    /// <summary>Edge of the voxels feature points are kept on: one point per voxel.</summary>
    public float VoxelSize { get; set; } = 0.05f;

    public int MaxFeaturePoints { get; set; } = 4000;

    /// <summary>Seed of the scan jitter, so runs repeat exactly.</summary>
    public int Seed { get; set; } = 1;

    // --- planes ----------------------------------------------------------------------------------

    /// <summary>Feature points a surface needs before it becomes a plane.</summary>
    public int PlaneMinPoints { get; set; } = 12;

    /// <summary>A plane's smaller side must reach this before it is reported.</summary>
    public float PlaneMinExtent { get; set; } = 0.1f;

    // --- images ----------------------------------------------------------------------------------

    /// <summary>Reference image the box print is reported as; empty means the library's first image.</summary>
    public string PrintImageName { get; set; } = "";

    /// <summary>The print is tracked when nearer than this…</summary>
    public float ImageMaxDistance { get; set; } = 1.8f;

    /// <summary>…seen within this angle of its normal…</summary>
    public float ImageMaxAngle { get; set; } = 60f;

    /// <summary>…at least this large on the picture (square root of its projected area)…</summary>
    public float ImageMinPixels { get; set; } = 60f;

    /// <summary>…with its centre inside the picture by this share of its size…</summary>
    public float ImageViewMargin { get; set; } = 0.02f;

    /// <summary>…for this long before it is first recognised.</summary>
    public float ImageAcquireSeconds { get; set; } = 0.15f;

    // --- anchors and faces ------------------------------------------------------------------------

    /// <summary>New anchors are reported this long after they were made.</summary>
    public float AnchorSettleSeconds { get; set; } = 0.2f;

    /// <summary>False stands for a phone without face tracking (no capability descriptor).</summary>
    public bool FaceTracking { get; set; } = true;

    public int MaxFaces { get; set; } = 1;

    /// <summary>The head is tracked when nearer to the front camera than this…</summary>
    public float FaceMaxDistance { get; set; } = 1.0f;

    /// <summary>…with its centre inside the front picture by this share of its size.</summary>
    public float FaceViewMargin { get; set; } = 0.05f;

    // --- phone movement and the user ------------------------------------------------------------------

    public float MoveSpeed { get; set; } = 1.0f;
    public float VerticalSpeed { get; set; } = 0.6f;
    public float TurnSpeed { get; set; } = 90f;
    public float FastMoveMultiplier { get; set; } = 2.5f;

    /// <summary>Looking up or down is limited to this pitch.</summary>
    public float MaxPitch { get; set; } = 85f;

    /// <summary>The phone keeps this far from the walls, floor and ceiling.</summary>
    public float RoomMargin { get; set; } = 0.15f;

    /// <summary>
    /// The user's head: this far behind the phone, this much above it, this large. A selfie is
    /// taken at a stretched arm's length with the head a little below the middle, so the pumpkin
    /// worn on it shows whole, with what sits on top of it.
    /// </summary>
    public float HeadDistance { get; set; } = 0.7f;
    public float HeadHeight { get; set; } = -0.04f;
    public float HeadRadius { get; set; } = 0.11f;

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Settings from JSON; missing fields keep their defaults.</summary>
    public static SimulationSettings FromJson(string json) =>
        JsonSerializer.Deserialize<SimulationSettings>(json, JsonOptions) ?? new SimulationSettings();

    public static SimulationSettings Load(string path) => FromJson(File.ReadAllText(path));

    public SimulationSettings Clone() => (SimulationSettings)MemberwiseClone();
}
