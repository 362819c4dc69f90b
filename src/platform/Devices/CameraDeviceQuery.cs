using Kestrel.Platform.AR;

namespace Kestrel.Platform.Devices;

/// <summary>The cameras that look one way, taken from the device list when the query is made.</summary>
public sealed class CameraDeviceQuery
{
    public CameraDeviceQuery(ICameraDevices cameras, CameraFacingDirection facing)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        Facing = facing;
        Devices = cameras.Devices.Where(d => d.Facing == facing).ToArray();
    }

    public CameraFacingDirection Facing { get; }

    public IReadOnlyList<ICameraDevice> Devices { get; }

    /// <summary>The camera to use: the first that matched, or null when none did.</summary>
    public ICameraDevice? Current => Devices.Count > 0 ? Devices[0] : null;
}
