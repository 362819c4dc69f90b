using Kestrel.Platform.Media;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>
/// Audio inputs a test sets up: one scripted device by default, and a permission answer that
/// <see cref="RequestPermission"/> gives at once.
/// </summary>
public sealed class ScriptedMicrophone : IMicrophone
{
    public List<IAudioInputDevice> DeviceList { get; } = [new ScriptedAudioInputDevice()];

    public IReadOnlyList<IAudioInputDevice> Devices => DeviceList;

    /// <summary>The answer the user gives when asked.</summary>
    public bool GrantsPermission { get; set; } = true;

    public bool HasPermission { get; private set; }

    public int PermissionRequests { get; private set; }

    public Task<bool> RequestPermission()
    {
        PermissionRequests++;
        HasPermission = GrantsPermission;
        return Task.FromResult(HasPermission);
    }
}
