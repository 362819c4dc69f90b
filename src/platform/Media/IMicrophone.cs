namespace Kestrel.Platform.Media;

/// <summary>The phone's audio inputs and the permission to use them.</summary>
public interface IMicrophone
{
    /// <summary>The audio input devices, the default first; empty when there are none.</summary>
    IReadOnlyList<IAudioInputDevice> Devices { get; }

    bool HasPermission { get; }

    /// <summary>Asks the user for microphone permission; completes with the answer (true when granted).</summary>
    Task<bool> RequestPermission();
}
