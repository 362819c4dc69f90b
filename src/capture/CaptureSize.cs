namespace Kestrel.Capture;

/// <summary>The pixel size of a capture.</summary>
public static class CaptureSize
{
    /// <summary>
    /// The full-HD size for a screen: the long side becomes 1920 (up or down) and the short side
    /// follows the screen's proportions with the fraction dropped. The reference size is turned
    /// to the screen's orientation first.
    /// </summary>
    public static (int Width, int Height) FullHD((int Width, int Height) fullHD, int screenWidth, int screenHeight)
    {
        var (fw, fh) = fullHD;
        bool screenLandscape = (float)screenWidth / screenHeight > 1f;
        bool fullHDLandscape = (float)fw / fh > 1f;
        if (screenLandscape != fullHDLandscape) (fw, fh) = (fh, fw);
        float r = (float)screenWidth / screenHeight;
        return screenWidth > screenHeight
            ? (fw, Math.Max(1, (int)MathF.Floor(fw / r)))
            : (Math.Max(1, (int)MathF.Floor(r * fh)), fh);
    }
}
