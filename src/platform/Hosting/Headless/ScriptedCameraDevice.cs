using Kestrel.Platform.AR;
using Kestrel.Platform.Devices;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>A camera whose first picture arrives when a test calls <see cref="DeliverPicture"/>.</summary>
public sealed class ScriptedCameraDevice(string name, CameraFacingDirection facing, int width = 480, int height = 640) : ICameraDevice
{
    private Action<Texture>? _onPicture;

    public string Name { get; } = name;
    public CameraFacingDirection Facing { get; } = facing;
    public bool IsRunning { get; private set; }
    public Texture? Picture { get; private set; }

    /// <summary>How often the camera was started.</summary>
    public int Starts { get; private set; }

    /// <summary>The picture texture handed out once the camera runs.</summary>
    public Texture2D Texture { get; } = new(width, height);

    public void Start(Action<Texture> onPicture)
    {
        ArgumentNullException.ThrowIfNull(onPicture);
        if (!IsRunning) Starts++;
        IsRunning = true;
        _onPicture = onPicture;
    }

    public void Stop()
    {
        IsRunning = false;
        _onPicture = null;
        Picture = null;
    }

    /// <summary>The first picture arrives; ignored while stopped.</summary>
    public void DeliverPicture()
    {
        if (!IsRunning || _onPicture is not { } callback) return;
        _onPicture = null;
        Picture = Texture;
        callback(Texture);
    }

    public override string ToString() => $"{Name} ({Facing})";
}
