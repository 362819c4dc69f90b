/*
 * Follows a texture's CPU pixels through apply and release, with the tests calling ReleasePixels
 * themselves in place of a renderer. Applying with makeNoLongerReadable records a request, and
 * ReleasePixels then acts on it. A later plain Apply or a Resize cancels a pending request, and
 * Resize or LoadImage gives a released texture new pixels. Released builds the already released
 * texture that two of the tests start from.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Tests.Rendering;

/// <summary>A texture applied as no longer readable loses its CPU pixels only when the renderer releases them.</summary>
public sealed class TextureReleaseTests
{
    private static readonly Color32 Orange = new(255, 128, 0, 255);

    /// <summary>
    /// The order matters: filling has to come before the release, and ReleasePixels without the
    /// preceding request would leave the pixels in place.
    /// </summary>
    private static Texture2D Released()
    {
        var texture = new Texture2D(4, 4) { Name = "Floor" };
        texture.Fill(Orange);
        texture.Apply(makeNoLongerReadable: true);
        texture.ReleasePixels();
        return texture;
    }

    /// <summary>
    /// Pairs a name for the test output with one call that touches the pixels. SetPixels32 gets 16
    /// colours, exactly 4 × 4, so a wrong length cannot be what makes it throw.
    /// </summary>
    public static TheoryData<string, Action<Texture2D>> PixelUses => new()
    {
        { "Pixels", t => _ = t.Pixels.Length },
        { "GetRawData", t => _ = t.GetRawData().Length },
        { "GetPixel32", t => t.GetPixel32(1, 1) },
        { "GetPixelBilinear", t => t.GetPixelBilinear(0.5f, 0.5f) },
        { "GetPixels", t => t.GetPixels() },
        { "GetPixels32", t => t.GetPixels32() },
        { "SetPixel32", t => t.SetPixel32(0, 0, Orange) },
        { "SetPixels32", t => t.SetPixels32(new Color32[16]) },
        { "Fill", t => t.Fill(Orange) },
        { "Scaled", t => t.Scaled(2, 2) },
        { "EncodeToPNG", t => t.EncodeToPNG() },
        { "Apply", t => t.Apply() },
    };

    [Theory]
    [MemberData(nameof(PixelUses))]
    public void Every_pixel_use_of_a_released_texture_says_so(string use, Action<Texture2D> act)
    {
        var texture = Released();
        // Taken after the release, so the later comparison covers nothing but the refused call.
        int version = texture.Version;
        var e = Assert.Throws<InvalidOperationException>(() => act(texture));
        Assert.Contains("'Floor' is no longer readable", e.Message);
        Assert.Equal(version, texture.Version); // a refused apply asks for no upload
        Assert.False(texture.IsReadable, use);
        // Width and height outlive the pixels.
        Assert.Equal((4, 4), (texture.Width, texture.Height));
    }

    [Fact]
    public void Only_an_apply_that_asks_for_it_lets_the_renderer_release_the_pixels()
    {
        var kept = new Texture2D(2, 2);
        kept.Fill(Orange);
        kept.Apply();
        // No release was requested, so this call must do nothing.
        kept.ReleasePixels();
        Assert.True(kept.IsReadable);
        Assert.Equal(Orange, kept.GetPixel32(1, 1));

        // A later plain apply takes the request back before the upload.
        var changedMind = new Texture2D(2, 2);
        changedMind.Apply(makeNoLongerReadable: true);
        changedMind.Apply();
        changedMind.ReleasePixels();
        Assert.True(changedMind.IsReadable);

        var asked = new Texture2D(2, 2);
        asked.Apply(makeNoLongerReadable: true);
        Assert.True(asked.IsReadable); // until the upload
        asked.ReleasePixels();
        Assert.False(asked.IsReadable);
    }

    [Fact]
    public void New_pixels_make_a_released_texture_readable_again_and_are_kept()
    {
        var resized = Released();
        resized.Resize(3, 2);
        Assert.True(resized.IsReadable);
        // Position (2, 1) is the last pixel of the 3 × 2 texture; it holds the default colour, not
        // the old orange.
        Assert.Equal(default, resized.GetPixel32(2, 1));
        resized.Apply();
        // The earlier request was used up by the first release and must not take the new pixels as
        // well.
        resized.ReleasePixels();
        Assert.True(resized.IsReadable);

        // Resized before its upload: the new pixels are not the picture the release was asked for.
        var resizedEarly = new Texture2D(2, 2);
        resizedEarly.Apply(makeNoLongerReadable: true);
        resizedEarly.Resize(3, 3);
        resizedEarly.ReleasePixels();
        Assert.True(resizedEarly.IsReadable);

        var loaded = Released();
        var source = new Texture2D(2, 3);
        source.Fill(Orange);
        Assert.True(loaded.LoadImage(source.EncodeToPNG()));
        // Called straight after loading, without another Apply: the old request must not apply to
        // the loaded picture.
        loaded.ReleasePixels();
        Assert.True(loaded.IsReadable);
        Assert.Equal((2, 3), (loaded.Width, loaded.Height));
        // PNG is lossless, so the colour comes back exactly.
        Assert.Equal(Orange, loaded.GetPixel32(1, 2));
    }
}
