namespace Kestrel.Carving.Content.Screens;

/// <summary>The carving screens built on one canvas, for the scene assembly to hand to the flow.</summary>
public sealed record CarvingScreenSet(
    LaunchPhaseUI LaunchUI,
    LoadingScreen LoadingCover,
    AnchorPhaseUI AnchorPhaseUI,
    PointCloudCheckUI PointCloudCheckUI);
