using Kestrel.Platform.Devices;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>Cameras a test drives: a rear and a front one by default, each delivering its picture when told.</summary>
public sealed class ScriptedCameraDevices : ICameraDevices
{
    public List<ICameraDevice> DeviceList { get; } =
        [new ScriptedCameraDevice("Rear camera", AR.CameraFacingDirection.World), new ScriptedCameraDevice("Front camera", AR.CameraFacingDirection.User)];

    public IReadOnlyList<ICameraDevice> Devices => DeviceList;

    /// <summary>The first front camera of the list (the default list has one).</summary>
    public ScriptedCameraDevice Front => DeviceList.OfType<ScriptedCameraDevice>().First(d => d.Facing == AR.CameraFacingDirection.User);
}
