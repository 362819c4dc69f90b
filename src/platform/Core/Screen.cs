namespace Kestrel.Platform;

/// <summary>The phone screen in pixels. Hosts set it; the headless default is the phone's default size.</summary>
public static class Screen
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1560;

    public static int Width { get; set; } = DefaultWidth;
    public static int Height { get; set; } = DefaultHeight;
}
