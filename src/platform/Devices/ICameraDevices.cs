namespace Kestrel.Platform.Devices;

/// <summary>The phone's cameras as devices (see <see cref="CameraDeviceQuery"/> to pick one).</summary>
public interface ICameraDevices
{
    /// <summary>Every camera, the rear one first where there is one; empty on a machine without cameras.</summary>
    IReadOnlyList<ICameraDevice> Devices { get; }
}
