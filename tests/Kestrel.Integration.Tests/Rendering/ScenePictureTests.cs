using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Rendering;

/// <summary>
/// The read-back path a recording uses: reads wait for the next frame (or the next drawing into
/// their source) and still give the pixels of the moment they were asked for; while a recording
/// keeps the cameras' picture apart from the UI, the screen looks as it does without.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScenePictureTests(DisplayFixture display)
{
    private const int W = DisplayFixture.ScreenWidth;
    private const int H = DisplayFixture.ScreenHeight;

    /// <summary>The phone view's pixels in the window as last shown (RGBA, top row first).</summary>
    private static byte[] WindowPhoneView(DesktopHost host)
    {
        string path = Path.Combine(Path.GetTempPath(), $"kestrel-window-{Guid.NewGuid():N}.png");
        try
        {
            host.SaveWindowScreenshot(path);
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var view = host.PhoneView;
            int x0 = (int)view.X + 1, y0 = (int)view.Y + 1, w = (int)view.Width - 2, h = (int)view.Height - 2;
            var bytes = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                Array.Copy(image.Data, ((y0 + y) * image.Width + x0) * 4, bytes, y * w * 4, w * 4);
            return bytes;
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)] // straight into the receiver's memory
    public void A_deferred_read_gives_the_pixels_the_target_held_when_it_was_asked_for(bool intoOwnMemory) => display.WithStage((host, stage) =>
    {
        var renderer = host.Renderer;
        var camera = Stage.Camera(stage, 32, 32, Color.Red);
        var target = camera.targetTexture!;
        renderer.Render(camera);
        Color32[]? first = null, second = null;
        void Read(Action<Color32[]> keep)
        {
            if (!intoOwnMemory)
            {
                renderer.ReadPixelsAsync(target, p => keep(p.ToArray()));
                return;
            }
            var memory = new Color32[32 * 32];
            renderer.ReadPixelsAsync(target, count => count == memory.Length ? memory : default, () => keep(memory));
        }
        Read(p => first = p);
        Assert.Null(first); // not read while the drawing may still be under way
        // Drawn into again before the next frame: the first read must not see it (a read into
        // the receiver's memory is made just before that drawing, a pixel buffer's delivered later).
        camera.clearColor = Color.Green;
        renderer.Render(camera);
        Read(p => second = p);
        Assert.Equal(intoOwnMemory, first is not null);
        renderer.FlushReadbacks();
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.All(first!, p => Stage.Near(Stage.Red, p, 0));
        Assert.All(second!, p => Stage.Near(Stage.Green, p, 0));
        Assert.Equal(0, renderer.PendingReadbacks);
        // A receiver that gives no room when the read comes is not told of it.
        bool told = false;
        renderer.ReadPixelsAsync(target, _ => default, () => told = true);
        renderer.FlushReadbacks();
        Assert.False(told);
    });

    /// <summary>
    /// More reads in one frame than the read-back keeps in flight, of two sizes: each gives the
    /// pixels its source held when it was asked for, whole, in the order asked; a receiver that
    /// throws is logged and the reads after it still arrive, and so does a later frame's read.
    /// </summary>
    [DisplayFact]
    public void Many_reads_in_one_frame_arrive_in_order_and_a_failing_receiver_stops_none() => display.WithStage((host, stage) =>
    {
        var renderer = host.Renderer;
        var small = Stage.Camera(stage, 8, 4, Color.Red, "Small");
        var large = Stage.Camera(stage, 16, 8, Color.Red, "Large");
        Color[] clears = [Color.Red, Color.Green, Color.Blue, Color.White, Color.Black, Color.Yellow, Color.Cyan];
        var got = new List<(int Read, Color32 First, Color32 Last, int Length)>();
        var times = renderer.ReadbackTimes;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            for (int i = 0; i < clears.Length; i++)
            {
                var camera = i % 2 == 0 ? small : large;
                camera.clearColor = clears[i];
                renderer.Render(camera);
                int read = i;
                renderer.ReadPixelsAsync(camera.targetTexture!, p =>
                {
                    if (read == 2) throw new InvalidOperationException("the receiver broke");
                    got.Add((read, p[0], p[^1], p.Length));
                });
            }
            renderer.FlushReadbacks();
            Assert.Equal(0, renderer.PendingReadbacks);
            Assert.Equal([0, 1, 3, 4, 5, 6], got.Select(g => g.Read));
            foreach (var (read, first, last, length) in got)
            {
                Assert.Equal(read % 2 == 0 ? 8 * 4 : 16 * 8, length);
                Stage.Near((Color32)clears[read], first, 1, $"read {read}, first pixel");
                Stage.Near((Color32)clears[read], last, 1, $"read {read}, last pixel");
            }
            Assert.Contains(sink.Errors, e => e.Contains("read-back receiver failed: the receiver broke"));
            // Each read went through the pixel buffers and its main-thread time was counted.
            var now = renderer.ReadbackTimes;
            Assert.Equal(clears.Length, now.Reads - times.Reads);
            Assert.True(now.Queue > times.Queue && now.Wait > times.Wait && now.Deliver > times.Deliver, $"read-back times {times} -> {now}");

            // A read queued into a pixel buffer (the source drawn into again) leaves plain reads working.
            var plain = new Texture2D(8, 4);
            small.clearColor = Color.Blue;
            renderer.Render(small);
            renderer.ReadPixelsAsync(small.targetTexture!, _ => { });
            small.clearColor = Color.Green;
            renderer.Render(small);
            renderer.ReadPixels(small.targetTexture!, new PixelRect(0, 0, 8, 4), plain, 0, 0);
            Assert.All(plain.Pixels.ToArray(), p => Stage.Near(Stage.Green, p, 0));
            renderer.FlushReadbacks();

            got.Clear();
            small.clearColor = Color.Magenta;
            renderer.Render(small);
            renderer.ReadPixelsAsync(small.targetTexture!, p => got.Add((7, p[0], p[^1], p.Length)));
            host.RunFrame(1.0 / 30);
            host.RunFrame(1.0 / 30);
            Assert.Equal(7, Assert.Single(got).Read);
            Stage.Near((Color32)Color.Magenta, got[0].First, 0, "the later frame's read");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    });

    [DisplayFact]
    public void A_kept_scene_picture_has_no_UI_and_the_screen_looks_as_without_it() => display.WithStage((host, stage) =>
    {
        var renderer = host.Renderer;
        new Node("Main", stage) { LocalPosition = new Vector3(0, 0, -3) }.AddComponent<Camera>(c => c.clearColor = Color.Blue);
        Stage.Shape(stage, Stage.Cube(), Vector3.Zero, Stage.Unlit(Color.Red));
        // An opaque strip at the top, a translucent band across the middle and soft-edged text.
        Action<PhoneScreenContext> painter = _ =>
        {
            Raylib_cs.Raylib.DrawRectangle(0, 0, W, 10, Raylib_cs.Color.White);
            Raylib_cs.Raylib.DrawRectangle(0, H / 2 - 20, W, 40, new Raylib_cs.Color(255, 255, 0, 96));
            Raylib_cs.Raylib.DrawRectangle(20, H / 2 - 10, 60, 20, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib_cs.Raylib.DrawText("Rec 0:02", 10, H - 40, 20, new Raylib_cs.Color(255, 255, 255, 200));
        };
        host.ScreenPainters.Add(painter);
        Color32[]? picture = null;
        void Read() => renderer.ReadPixelsAsync(renderer.ScenePicture!, p => picture = p.ToArray());
        try
        {
            host.RunFrame(1.0 / 30);
            var plainWindow = WindowPhoneView(host);
            var plain = host.CaptureScreen().Pixels.ToArray();

            renderer.HoldScenePicture();
            renderer.CamerasDrawn += Read;
            host.RunFrame(1.0 / 30);
            renderer.CamerasDrawn -= Read;
            // The window shows the layers as they are, before anything puts them together.
            var keptWindow = WindowPhoneView(host);
            for (int i = 0; i < plainWindow.Length; i++)
                Assert.True(Math.Abs(plainWindow[i] - keptWindow[i]) <= 2, $"window byte {i}: {plainWindow[i]} shown as {keptWindow[i]}");
            var kept = host.CaptureScreen().Pixels.ToArray();
            Assert.Null(picture); // read at the next frame
            host.RunFrame(1.0 / 30);
            Assert.NotNull(picture);
            renderer.ReleaseScenePicture();
            Assert.Null(renderer.ScenePicture);
            host.RunFrame(1.0 / 30);
            var after = host.CaptureScreen().Pixels.ToArray();

            for (int i = 0; i < plain.Length; i++)
            {
                Stage.Near(plain[i], kept[i], 2, $"screen pixel ({i % W}, {i / W}) while the picture is kept");
                Stage.Near(plain[i], after[i], 0, $"screen pixel ({i % W}, {i / W}) after");
            }
            // The picture is the cameras' alone: blue where the strip and band are painted, red at the cube.
            Stage.Near(Stage.Blue, picture![(H - 5) * W + 5], 0, "under the top strip");
            Stage.Near(Stage.Blue, picture[(H / 2) * W + 2], 0, "under the band");
            Stage.Near(Stage.Red, picture[(H / 2) * W + W / 2], 0, "the cube");
        }
        finally
        {
            renderer.CamerasDrawn -= Read;
            host.ScreenPainters.Remove(painter);
        }
    });
}
