/*
 * Builds the scan content with ScanContent.Build and drives it through a fake tracker, a fake step
 * sequence and a camera posed by hand. Finding the image lays the markers on it through
 * ImageParenter; host steps then let the content judge the camera pose, show a hint and run the
 * capture feedback. The tests read the shown text, marker positions and a count of good-position
 * events. Camera moves take effect in the hints only after a host step, so each pose is followed
 * by one.
 */
using Kestrel.Carving;
using System.Numerics;
using Kestrel.Carving.Content.Scan;
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Scan;

/// <summary>The scan content on the box: print centre at (−0.1, 0.301, 1.2), drawing area 0.2 m to its right.</summary>
public sealed class ScanContentTests : IDisposable
{
    private static readonly Vector3 PrintCentre = new(-0.1f, 0.301f, 1.2f);
    private static readonly Vector3 DrawingCentre = new(0.1f, 0.301f, 1.2f);

    private readonly HeadlessHost _host = new();
    private readonly Node _image;
    private readonly Camera _camera;
    private readonly FakeTracker _tracker = new();
    private readonly FakeSequence _sequence = new();
    private readonly ScanParts _parts;
    private int _good;

    /// <summary>
    /// Anchors by plain parenting: a laid node takes exactly the image's pose, which makes the
    /// expected marker positions simple offsets from the print centre.
    /// </summary>
    private sealed class ImageParenter(Node image) : IScanAnchoring
    {
        public void LayOnImage(Node node)
        {
            node.SetParent(image, worldPositionStays: false);
            node.SetLocalPose(Vector3.Zero, Quaternion.Identity);
            node.LocalScale = Vector3.One;
        }

        /// <summary>
        /// Keeps the world pose, so a detached node stays where it was and only its parent becomes
        /// null.
        /// </summary>
        public void Detach(Node node) => node.SetParent(null, worldPositionStays: true);
    }

    public ScanContentTests()
    {
        (Screen.Width, Screen.Height) = (Screen.DefaultWidth, Screen.DefaultHeight);
        _host.LoadMainScene("Content", _ => { });
        // The tag marks this as the main camera, the one whose pose the tests move.
        _camera = new Node("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _image = new Node("Tracked Print") { Position = PrintCentre };
        var canvas = UIFactory.Canvas("Canvas");
        _parts = ScanContent.Build(new Node("Content"), canvas, _sequence, _tracker, new ImageParenter(_image));
        // Counting instead of setting a flag lets a test tell one event from repeated ones.
        _parts.ScanManager.OnCameraGoodPosition!.AddListener(() => _good++);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the camera straight above the target, facing down. The turn is in degrees and is
    /// multiplied on the left, so it acts about the world's vertical axis and the view stays
    /// centred on the target.
    /// </summary>
    private void LookDownAt(Vector3 target, float height, float turn = 0f)
    {
        _camera.Node.Position = target + new Vector3(0, height, 0);
        _camera.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f) * MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
    }

    /// <summary>
    /// Gives an empty string while no display is shown, so a comparison fails with readable text
    /// instead of a null error.
    /// </summary>
    private string Shown => _parts.ScanConstraintsUI.displayedIndex is { } i ? _parts.ScanConstraintsUI.displays[i].displayText!.text : "";

    [Fact]
    public void Markers_land_on_the_drawing_area_and_a_held_drawing_raises_the_good_position_after_the_feedback()
    {
        _host.Step();
        Assert.Equal(ScanTexts.FindBox, Shown);
        Assert.False(_parts.Guide.Frame.ActiveSelf);

        _tracker.Find();
        Assert.True(_parts.Guide.Frame.ActiveInHierarchy);
        // The corners lie 0.09 m and 0.12 m from the drawing centre and 2 mm above it, so the top
        // left is at about (0.01, 0.303, 1.32). The frame is 0.18 m by 0.24 m.
        Assert.True(Vector3.Distance(DrawingCentre + new Vector3(-0.09f, 0.002f, 0.12f), _parts.Guide.TopLeft.Position) < 1e-4f);
        Assert.True(Vector3.Distance(DrawingCentre + new Vector3(0.09f, 0.002f, -0.12f), _parts.Guide.BottomRight.Position) < 1e-4f);

        LookDownAt(DrawingCentre, 1.0f);
        _host.Step();
        Assert.Equal(ScanTexts.ZoomIn, Shown);
        // The height now passes, which lets the 20° turn become the hint; at 1.0 m the distance
        // hint was shown.
        LookDownAt(DrawingCentre, 0.55f, turn: 20f);
        _host.Step();
        Assert.Equal(ScanTexts.Turn + ": 20°", Shown);

        LookDownAt(DrawingCentre, 0.55f);
        _host.Step();
        Assert.Equal(ScanTexts.HoldStill, Shown);
        Assert.Equal(0, _good);
        // Half a second of holding is not enough and a full second is, so the event is tied to the
        // end of the feedback and not to the first good frame.
        _host.StepSeconds(0.5);
        Assert.Equal(0, _good);
        _host.StepSeconds(0.5);
        Assert.Equal(1, _good);

        // The mask plane covers the drawing area on screen.
        Rect rect = new WorldToScreenConvertor(_parts.Guide.MaskPlane).GetRect();
        // Screen y grows upwards, so the bottom right corner gives yMin and the top left gives
        // yMax. One pixel of tolerance covers the cut to whole numbers.
        var tl = _camera.WorldToScreenPoint(_parts.Guide.TopLeft.Position);
        var br = _camera.WorldToScreenPoint(_parts.Guide.BottomRight.Position);
        Assert.Equal((int)tl.X, rect.xMin, 1f);
        Assert.Equal((int)br.X, rect.xMax, 1f);
        Assert.Equal((int)br.Y, rect.yMin, 1f);
        Assert.Equal((int)tl.Y, rect.yMax, 1f);
    }

    [Fact]
    public void Moving_away_during_the_feedback_cancels_it()
    {
        _host.Step();
        _tracker.Find();
        LookDownAt(DrawingCentre, 0.55f);
        // Stops while the feedback is still running, since the event has not come even after 0.5
        // s.
        _host.StepSeconds(0.4);
        LookDownAt(DrawingCentre, 0.2f);
        _host.Step();
        Assert.Equal(ScanTexts.ZoomOut, Shown);
        Assert.False(_parts.CaptureFeedback.IsRunning);
        // Waits longer than a whole feedback needs, so a run that was only hidden and not
        // cancelled would still raise the event.
        _host.StepSeconds(1.5);
        Assert.Equal(0, _good);

        _tracker.Lose();
        Assert.False(_parts.Guide.Frame.ActiveSelf);
        // A null parent shows that losing the image went through Detach.
        Assert.Null(_parts.Guide.Setup.Parent);
    }

    [Fact]
    public void The_mask_picture_is_white_inside_and_black_at_the_margin()
    {
        var mask = MaskPicture.Create();
        Assert.Equal(new Color32(255, 255, 255, 255), mask.GetPixel32(90, 120));
        // Shares its height with the white pixel above, so the black comes from the side margin;
        // (9, 9) probes a corner.
        Assert.Equal(new Color32(0, 0, 0, 255), mask.GetPixel32(2, 120));
        Assert.Equal(new Color32(0, 0, 0, 255), mask.GetPixel32(9, 9));
        Assert.Equal(CarvingLayers.Mask, _parts.Guide.MaskPlane.Layer);
        Assert.NotNull(ScanContent.BuildFilters().GetComponent<IP_Contrast>());
    }
}
