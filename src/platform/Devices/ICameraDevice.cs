using Kestrel.Platform.AR;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Devices;

/// <summary>
/// One of the phone's cameras used directly, outside the AR session: started into a texture that
/// it keeps filling with its picture until stopped.
/// </summary>
public interface ICameraDevice
{
    string Name { get; }

    /// <summary>Which way the camera looks: <see cref="CameraFacingDirection.User"/> for the front camera.</summary>
    CameraFacingDirection Facing { get; }

    bool IsRunning { get; }

    /// <summary>The texture the picture arrives in while running; null before the first picture.</summary>
    Texture? Picture { get; }

    /// <summary>
    /// Starts the camera. <paramref name="onPicture"/> runs once on the main thread, with the
    /// texture, when the first picture has arrived; a stop before that cancels it.
    /// Starting a running camera changes nothing but the callback.
    /// </summary>
    void Start(Action<Texture> onPicture);

    void Stop();
}
