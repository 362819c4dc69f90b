/*
 * Tests the reuse of capture pictures, first on CaptureTexturePool alone and then through
 * CaptureMedia. A picture given to the pool is cleared and handed out again to a request for the
 * same width and height. The second class runs a whole capture, destroys it and checks that the
 * next one receives the same two pictures; it relies on the static Screen size and a pool shared
 * between captures, so its setup and Dispose matter to other tests.
 */
using Kestrel.Capture;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Capture.Tests.Photo;

public sealed class CaptureTexturePoolTests
{
    /// <summary>
    /// Filled with a colour other than the default, so that a later check for cleared pixels proves
    /// something.
    /// </summary>
    private static Texture2D Painted(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Pixels.Fill(new Color32(200, 100, 50, 255));
        return t;
    }

    [Fact]
    public void A_given_picture_comes_back_cleared_for_its_size_only()
    {
        var pool = new CaptureTexturePool(4);
        var picture = Painted(8, 4);
        int version = picture.Version;
        pool.Give(picture);
        pool.Give(picture); // given twice, kept once

        // 4 × 8 has as many pixels as 8 × 4, so this shows that the pool matches both sides and
        // not the area.
        var other = pool.TakePicture(4, 8, "other");
        Assert.NotSame(picture, other);
        Assert.Equal("other", other.Name);
        var taken = pool.TakePicture(8, 4, "again");
        Assert.Same(picture, taken);
        Assert.Equal("again", taken.Name);
        Assert.All(taken.GetPixels32(), p => Assert.Equal(default, p));
        // Applied, so the GPU copy is cleared too.
        Assert.True(taken.Version > version);
        // One take empties the pool although the picture was given twice; a double entry would
        // hand one picture to two owners.
        Assert.Equal(0, pool.Kept);
        Assert.NotSame(picture, pool.TakePicture(8, 4, "new"));
    }

    [Fact]
    public void It_keeps_no_more_than_its_limit_letting_the_longest_kept_go()
    {
        var pool = new CaptureTexturePool(2);
        // The odd size makes the oldest picture recognisable: the third Give pushes it out, and
        // asking for 5 × 5 must build a new one.
        var stale = Painted(5, 5);
        pool.Give(stale);
        pool.Give(Painted(2, 2));
        pool.Give(Painted(2, 2));
        Assert.Equal(2, pool.Kept);
        Assert.NotSame(stale, pool.TakePicture(5, 5, "stale"));

        var none = new CaptureTexturePool(0);
        none.Give(Painted(2, 2));
        Assert.Equal(0, none.Kept);
    }
}

public sealed class CaptureTextureHandOverTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CaptureTextureHandOverTests()
    {
        // A size no other test captures at, so the shared pool holds only this test's pictures.
        (Screen.Width, Screen.Height) = (317, 533);
        _host.LoadMainScene("Capture", _ => { });
        new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    /// <summary>
    /// Screen is static, so its size is put back for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
    }

    private CaptureMedia Media()
    {
        var media = new Node("Capture").AddComponent<CaptureMedia>(m =>
        {
            m.backCameraTextureSourceFactory = new CameraTextureSourceFactory();
            m.frontCameraTextureSourceFactory = new CameraTextureSourceFactory { layerMask = 1 << 4 };
        });
        // The step lets the component start and build its two sources, which Back and Front then
        // read.
        _host.Step();
        return media;
    }

    private static CameraTextureSource Back(CaptureMedia m) => (CameraTextureSource)m.backCameraViewTextureSource!;
    private static CameraTextureSource Front(CaptureMedia m) => (CameraTextureSource)m.frontCameraViewTextureSource!;

    [Fact]
    public void A_destroyed_capture_hands_its_pictures_cleared_to_the_next_and_captures_nothing_more()
    {
        var first = Media();
        var old = Back(first);
        Assert.NotNull(old.TryGetTexture());
        old.screenShot.Pixels.Fill(new Color32(9, 9, 9, 255));
        // Collected before the destruction, as the old sources give their pictures away.
        var pictures = new[] { old.screenShot, Front(first).screenShot };

        Node.Destroy(first.Node);
        _host.Step();
        // The old source must stop capturing, or it would draw into a picture that now belongs to
        // the next capture.
        Assert.Null(old.TryGetTexture());

        var next = Media();
        // Compared as sets, since either camera may receive either picture.
        Assert.Equal(pictures.ToHashSet(), new[] { Back(next).screenShot, Front(next).screenShot }.ToHashSet());
        Assert.All(Back(next).screenShot.GetPixels32(), p => Assert.Equal(default, p));
        Assert.NotNull(Back(next).TryGetTexture());
    }
}
