namespace Kestrel.Capture;

/// <summary>Where a recording's frames come from.</summary>
public enum VideoFrameSource
{
    /// <summary>The capture's current texture source, at its size, rendered every frame, without sound.</summary>
    TextureSource,
    /// <summary>The recorder's camera input on the target camera at screen size, with the capture mask on the camera while recording and the microphone's sound.</summary>
    CameraInput,
}
