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
    /// taken at a stretched arm's length with the head a little below the middle, so content
    /// worn on it (a mask, a hat) shows whole, with what sits on top of it.
    /// </summary>
    public float HeadDistance { get; set; } = 0.7f;
    public float HeadHeight { get; set; } = -0.04f;
    public float HeadRadius { get; set; } = 0.11f;

    // --- microphone ----------------------------------------------------------------------------

    /// <summary>What the phone's microphone hears: System (the desktop's default capture source, if any), Tone, File or Off.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Kestrel.Platform.Desktop.Media.Microphone.MicrophoneSource>))]
    public Kestrel.Platform.Desktop.Media.Microphone.MicrophoneSource Microphone { get; set; } = Kestrel.Platform.Desktop.Media.Microphone.MicrophoneSource.System;

    /// <summary>The test tone's frequency in Hz (Microphone = Tone).</summary>
    public float MicrophoneToneHz { get; set; } = 440;

    /// <summary>The WAV file the test microphone plays in a loop (Microphone = File).</summary>
    public string MicrophoneFile { get; set; } = "";

    // A misspelt setting is refused by name rather than silently ignored.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The range each numeric setting must lie in; bounds are inclusive unless marked open.</summary>
    public sealed record Range(string Name, Func<SimulationSettings, double> Value, double Min, double Max, bool MinOpen = false, bool Whole = false)
    {
        public bool Contains(double v) => double.IsFinite(v) && (MinOpen ? v > Min : v >= Min) && v <= Max;

        public string Describe() => Whole
            ? $"a whole number from {Min} to {Max}"
            : MinOpen ? $"a number above {Min} and at most {Max}" : $"a number from {Min} to {Max}";
    }

    private static Range F(string name, Func<SimulationSettings, float> value, double min, double max, bool minOpen = false) =>
        new(name, s => value(s), min, max, minOpen);

    private static Range I(string name, Func<SimulationSettings, int> value, int min, int max) =>
        new(name, s => value(s), min, max, Whole: true);

    /// <summary>
    /// Every numeric setting with its range. Values outside them make the simulated phone hang
    /// (huge scan grids), stall without a word (no feature points, a speed that is never reached)
    /// or compute with infinities.
    /// </summary>
    public static readonly IReadOnlyList<Range> Ranges =
    [
        F(nameof(InitMinSeconds), s => s.InitMinSeconds, 0, 60),
        F(nameof(InitMinTravel), s => s.InitMinTravel, 0, 10),
        I(nameof(InitMinFeaturePoints), s => s.InitMinFeaturePoints, 0, 1_000_000),
        F(nameof(MaxLinearSpeed), s => s.MaxLinearSpeed, 0, 100, minOpen: true),
        F(nameof(MaxAngularSpeed), s => s.MaxAngularSpeed, 0, 10_000, minOpen: true),
        F(nameof(StillLinearSpeed), s => s.StillLinearSpeed, 0, 100, minOpen: true),
        F(nameof(StillAngularSpeed), s => s.StillAngularSpeed, 0, 10_000, minOpen: true),
        F(nameof(RecoverStillSeconds), s => s.RecoverStillSeconds, 0, 60),
        F(nameof(VelocitySmoothingSeconds), s => s.VelocitySmoothingSeconds, 0, 10),
        F(nameof(CameraFieldOfView), s => s.CameraFieldOfView, 1, 170),
        I(nameof(CameraPixelWidth), s => s.CameraPixelWidth, 16, 8192),
        I(nameof(CameraPixelHeight), s => s.CameraPixelHeight, 16, 8192),
        F(nameof(FrontCameraFieldOfView), s => s.FrontCameraFieldOfView, 1, 170),
        F(nameof(CameraSwitchSeconds), s => s.CameraSwitchSeconds, 0, 10),
        F(nameof(CoveredBrightness), s => s.CoveredBrightness, 0, 1),
        F(nameof(UserBrightness), s => s.UserBrightness, 0, 1),
        F(nameof(LightLevel), s => s.LightLevel, 0, 10),
        I(nameof(ScanColumns), s => s.ScanColumns, 1, 256),
        I(nameof(ScanRows), s => s.ScanRows, 1, 256),
        F(nameof(ScanJitter), s => s.ScanJitter, 0, 1),
        F(nameof(ScanMinInterval), s => s.ScanMinInterval, 0, 60),
        F(nameof(RescanMinMove), s => s.RescanMinMove, 0, 10),
        F(nameof(RescanMinTurn), s => s.RescanMinTurn, 0, 360),
        F(nameof(FeatureMinDistance), s => s.FeatureMinDistance, 0, 100),
        F(nameof(FeatureMaxDistance), s => s.FeatureMaxDistance, 0, 100, minOpen: true),
        F(nameof(FeatureMinCosine), s => s.FeatureMinCosine, 0, 1),
        F(nameof(VoxelSize), s => s.VoxelSize, 0.001, 10),
        I(nameof(MaxFeaturePoints), s => s.MaxFeaturePoints, 1, 1_000_000),
        I(nameof(Seed), s => s.Seed, int.MinValue, int.MaxValue),
        I(nameof(PlaneMinPoints), s => s.PlaneMinPoints, 1, 1_000_000),
        F(nameof(PlaneMinExtent), s => s.PlaneMinExtent, 0, 10),
        F(nameof(ImageMaxDistance), s => s.ImageMaxDistance, 0, 100, minOpen: true),
        F(nameof(ImageMaxAngle), s => s.ImageMaxAngle, 0, 90, minOpen: true),
        F(nameof(ImageMinPixels), s => s.ImageMinPixels, 0, 10_000),
        F(nameof(ImageViewMargin), s => s.ImageViewMargin, 0, 1),
        F(nameof(ImageAcquireSeconds), s => s.ImageAcquireSeconds, 0, 60),
        F(nameof(AnchorSettleSeconds), s => s.AnchorSettleSeconds, 0, 60),
        I(nameof(MaxFaces), s => s.MaxFaces, 1, 16),
        F(nameof(FaceMaxDistance), s => s.FaceMaxDistance, 0, 10, minOpen: true),
        F(nameof(FaceViewMargin), s => s.FaceViewMargin, 0, 1),
        F(nameof(MoveSpeed), s => s.MoveSpeed, 0, 100, minOpen: true),
        F(nameof(VerticalSpeed), s => s.VerticalSpeed, 0, 100, minOpen: true),
        F(nameof(TurnSpeed), s => s.TurnSpeed, 0, 3600, minOpen: true),
        F(nameof(FastMoveMultiplier), s => s.FastMoveMultiplier, 1, 100),
        F(nameof(MaxPitch), s => s.MaxPitch, 0, 89.9, minOpen: true),
        F(nameof(RoomMargin), s => s.RoomMargin, 0, 1),
        F(nameof(HeadDistance), s => s.HeadDistance, 0, 5, minOpen: true),
        F(nameof(HeadHeight), s => s.HeadHeight, -2, 2),
        F(nameof(HeadRadius), s => s.HeadRadius, 0, 1, minOpen: true),
        F(nameof(MicrophoneToneHz), s => s.MicrophoneToneHz, 0, 24000, minOpen: true),
    ];

    /// <summary>Every wrong value, each naming its setting; empty when the settings are usable.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        foreach (var range in Ranges)
        {
            double v = range.Value(this);
            if (!range.Contains(v))
                problems.Add($"{range.Name} must be {range.Describe()}, not {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        if (Availability is not (ARSessionState.Ready or ARSessionState.NeedsInstall or ARSessionState.Unsupported))
            problems.Add($"{nameof(Availability)} must be Ready, NeedsInstall or Unsupported, not {Availability}");
        if (!Enum.IsDefined(Microphone))
            problems.Add($"{nameof(Microphone)} must be System, Tone, File or Off, not {Microphone}");
        if (MicrophoneFile is null)
            problems.Add($"{nameof(MicrophoneFile)} must be a path (empty for none), not null");
        if (PrintImageName is null)
            problems.Add($"{nameof(PrintImageName)} must be a name (empty for the library's first image), not null");
        if (FeatureMinDistance >= FeatureMaxDistance)
            problems.Add($"{nameof(FeatureMinDistance)} ({FeatureMinDistance}) must be less than {nameof(FeatureMaxDistance)} ({FeatureMaxDistance})");
        if (InitMinFeaturePoints > MaxFeaturePoints)
            problems.Add($"{nameof(InitMinFeaturePoints)} ({InitMinFeaturePoints}) must not exceed {nameof(MaxFeaturePoints)} ({MaxFeaturePoints}), or tracking never starts");
        if (StillLinearSpeed >= MaxLinearSpeed)
            problems.Add($"{nameof(StillLinearSpeed)} ({StillLinearSpeed}) must be less than {nameof(MaxLinearSpeed)} ({MaxLinearSpeed})");
        if (StillAngularSpeed >= MaxAngularSpeed)
            problems.Add($"{nameof(StillAngularSpeed)} ({StillAngularSpeed}) must be less than {nameof(MaxAngularSpeed)} ({MaxAngularSpeed})");
        return problems;
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Settings from JSON; missing fields keep their defaults.</summary>
    public static SimulationSettings FromJson(string json) =>
        JsonSerializer.Deserialize<SimulationSettings>(json, JsonOptions) ?? new SimulationSettings();

    public static SimulationSettings Load(string path) => FromJson(File.ReadAllText(path));

    public SimulationSettings Clone() => (SimulationSettings)MemberwiseClone();
}
