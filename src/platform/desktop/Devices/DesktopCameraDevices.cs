using Kestrel.Platform.Devices;

namespace Kestrel.Platform.Desktop.Devices;

/// <summary>
/// The cameras of the desktop run. A desktop has no phone cameras of its own: the simulated phone
/// adds its cameras once it exists (see <c>SimulatorApp</c>); until then, and in a host without
/// the simulator, the list is empty and a camera query finds nothing.
/// </summary>
public sealed class DesktopCameraDevices : ICameraDevices
{
    private readonly List<ICameraDevice> _devices = new();

    public IReadOnlyList<ICameraDevice> Devices => _devices;

    public void Add(ICameraDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _devices.Add(device);
    }
}
