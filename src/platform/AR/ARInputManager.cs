namespace Kestrel.Platform.AR;

/// <summary>Feeds the device's camera pose to the input system; lives beside the session.</summary>
public sealed class ARInputManager : Component
{
}
