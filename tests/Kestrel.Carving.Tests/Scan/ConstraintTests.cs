/*
 * Checks the proximity and rotation constraints that decide whether the phone is held well enough
 * to scan. Place writes the four corner points directly and Check asks one constraint about them,
 * so each limit can be hit to the pixel. The last test instead moves the camera and lets the
 * manager project the markers and choose which failure to report.
 */
using System.Numerics;
using Kestrel.Carving.Scan;

namespace Kestrel.Carving.Tests.Scan;

/// <summary>The constraints on screen points set by hand (screen 720 × 1560, drawing 0.18 × 0.24 m).</summary>
public sealed class ConstraintTests : IDisposable
{
    private readonly ScanRig _rig = new();

    public ConstraintTests() => _rig.Host.Step();

    public void Dispose() => _rig.Dispose();

    /// <summary>Lays the four corners as a rectangle of the given size centred on (cx, cy), turned in the screen plane.</summary>
    private void Place(float width, float height, float cx = 360, float cy = 780, float turnDegrees = 0)
    {
        // The points are read after Init, so the corners written below belong to the manager's
        // current set.
        _rig.Manager.Init();
        var turn = Matrix3x2.CreateRotation(turnDegrees * MathF.PI / 180f);
        // The offset is turned about the origin first and moved to the centre afterwards; the
        // other order would swing the rectangle around the screen's corner. Screen y grows
        // upwards, so top corners get +height / 2.
        Vector2 P(float x, float y) => new Vector2(cx, cy) + Vector2.Transform(new Vector2(x, y), turn);
        var p = _rig.Manager.points;
        p[Corners.topLeft].screenPoint = P(-width / 2, height / 2);
        p[Corners.topRight].screenPoint = P(width / 2, height / 2);
        p[Corners.bottomLeft].screenPoint = P(-width / 2, -height / 2);
        p[Corners.bottomRight].screenPoint = P(width / 2, -height / 2);
    }

    private (bool Valid, string? Message, float? Value) Check(CaptureConstraints c)
    {
        bool valid = c.IsCameraPositioningValid(_rig.Manager.points, out var data);
        // Holds for each call: feedback is present exactly when the constraint fails.
        Assert.Equal(valid, data is null);
        return (valid, data?.message, data?.messageData);
    }

    [Theory]
    // Width share of the 720-pixel screen; 50 and 75 are the exclusive bounds.
    [InlineData(300f, false, "Move closer", 41.666668f)]
    [InlineData(360f, false, "Move closer", 50f)]
    [InlineData(361f, true, null, null)]
    [InlineData(539f, true, null, null)]
    [InlineData(540f, false, "Move back", 75f)]
    [InlineData(700f, false, "Move back", 97.22222f)]
    public void The_width_share_must_lie_strictly_between_the_bounds(float width, bool valid, string? message, float? value)
    {
        // Dividing by 0.75 keeps the drawing's own proportions, 0.18 / 0.24. The share is width /
        // 720: 360 gives exactly 50 % and fails, 361 gives about 50.14 % and passes.
        Place(width, width / 0.75f);
        var (ok, text, shown) = Check(_rig.Proximity);
        Assert.Equal((valid, message), (ok, text));
        Assert.Equal(value.HasValue, shown.HasValue);
        if (value is { } v) Assert.Equal(v, shown!.Value, 3);
    }

    [Fact]
    public void The_screen_s_edges_follow_a_change_of_its_size_and_the_last_corner_counts_too()
    {
        // 480 of 720 pixels is 66.7 %, inside the bounds.
        Place(480, 640);
        Assert.True(Check(_rig.Proximity).Valid);
        // Only the bottom-right corner off the (narrower) screen: the width share still holds, the corner does not.
        Kestrel.Platform.Screen.Width = 700;
        // 400 of 700 pixels is about 57 %, and the corners run from x = 280 to 680, so the layout
        // passes until one corner is moved to 701.
        Place(400, 533, 480, 780);
        _rig.Manager.points[Corners.bottomRight].screenPoint = new Vector2(701, 514);
        Assert.Equal((false, "Keep the drawing on screen", (float?)null), Check(_rig.Proximity));
        _rig.Manager.points[Corners.bottomRight].screenPoint = new Vector2(699, 514);
        Assert.True(Check(_rig.Proximity).Valid);
        Kestrel.Platform.Screen.Width = 720;
    }

    [Theory]
    [InlineData(200f, 780f)]   // left edge at x = −40
    [InlineData(600f, 780f)]   // right edge past 720
    [InlineData(360f, 1400f)]  // top past 1560
    [InlineData(360f, 100f)]   // bottom below 0
    public void A_corner_off_screen_fails_without_a_value(float cx, float cy)
    {
        // A width of 480 passes the width test, so only the bounds can fail. At cx = 200 the left
        // edge lies at 200 − 240 = −40.
        Place(480, 640, cx, cy);
        Assert.Equal((false, "Keep the drawing on screen", (float?)null), Check(_rig.Proximity));
    }

    [Fact]
    public void The_width_test_decides_before_the_bounds_test()
    {
        // Both tests would fail: the share is 41.7 % and the left edge lies at 100 − 150 = −50.
        // The message shows which one ran first.
        Place(300, 400, cx: 100);
        Assert.Equal("Move closer", Check(_rig.Proximity).Message);
    }

    [Theory]
    [InlineData(300f, 400f, 0f, true, null, null)]
    [InlineData(300f, 480f, 0f, false, "Tilt forward", 15.625f)]   // world 0.75 − screen 0.625 = 0.125 → 5 + 85 × 0.125
    [InlineData(300f, 360f, 0f, false, "Tilt back", 12.083333f)]   // 0.75 − 0.8333 = −0.0833
    [InlineData(300f, 400f, 9f, true, null, null)]
    [InlineData(300f, 400f, -11f, false, "Turn the phone", 11f)]
    [InlineData(300f, 400f, 170f, false, "Turn the phone", 170f)]
    [InlineData(300f, 480f, 30f, false, "Tilt forward", null)]      // tilt decides before turn
    public void Rotation_checks_tilt_then_turn(float width, float height, float turn, bool valid, string? message, float? value)
    {
        // Tilt compares width / height on screen with 0.75 in the world. For 300 × 360 the gap is
        // 0.0833, shown as 5 + 85 × 0.0833 = 12.08. A turn is shown without its sign, so −11 reads
        // 11.
        Place(width, height, turnDegrees: turn);
        var (ok, text, shown) = Check(_rig.Rotation);
        Assert.Equal((valid, message), (ok, text));
        // A null in the row means the value is not checked here, unlike in the width test, where
        // it must be absent.
        if (value is { } v) Assert.Equal(v, shown!.Value, 3);
    }

    [Fact]
    public void A_far_tilt_shows_at_most_ninety_degrees_and_the_world_ratio_is_kept_once_computed()
    {
        // The screen ratio is 6.67, a gap of about 5.9, which the tilt formula would turn into
        // some 500 degrees without the cap at 90.
        Place(2000, 300);
        Assert.Equal(("Tilt back", (float?)90f), (Check(_rig.Rotation).Message, Check(_rig.Rotation).Value));
        Assert.Equal(0.75f, _rig.Rotation.worldAspectRatio!.Value, 5);
        Assert.Equal(5f, _rig.Rotation.degreeRange);

        // Moving the marker changes the real proportions. The check below still passes because the
        // ratio computed earlier is used again.
        _rig.Manager.topRight!.LocalPosition = new Vector3(0.5f, 0, 0.12f);
        Place(300, 400);
        Assert.True(Check(_rig.Rotation).Valid);
        Assert.Equal(0.75f, _rig.Rotation.worldAspectRatio!.Value, 5);
    }

    [Fact]
    public void The_manager_projects_the_markers_and_reports_the_first_failing_constraint()
    {
        // subIndex is the constraint's position in the list, and it tells the receiver which check
        // failed.
        Assert.Equal([0, 1], new[] { _rig.Proximity.feedbackData.subIndex, _rig.Rotation.feedbackData.subIndex });

        _rig.LookDownFrom(0.56f);
        Assert.True(_rig.Manager.IsCameraWithinConstraints(out var data));
        Assert.Null(data);
        var tl = _rig.Manager.points[Corners.topLeft].screenPoint;
        var br = _rig.Manager.points[Corners.bottomRight].screenPoint;
        // The screen centre is (360, 780): top-left must land left of and above it, bottom-right
        // right of and below it.
        Assert.True(tl.X < 360 && tl.Y > 780 && br.X > 360 && br.Y < 780, $"{tl} {br}");

        // Too far and turned: the proximity constraint comes first in the list and decides.
        _rig.LookDownFrom(1.2f, turnDegrees: 30);
        Assert.False(_rig.Manager.IsCameraWithinConstraints(out data));
        Assert.Equal(("Move closer", 0), (data!.message, data.subIndex));

        // This height passed above when unturned, so the turn is the only thing left to fail.
        _rig.LookDownFrom(0.56f, turnDegrees: 30);
        Assert.False(_rig.Manager.IsCameraWithinConstraints(out data));
        Assert.Equal(("Turn the phone", 1), (data!.message, data.subIndex));
        // One decimal is enough, since the angle comes from projected points.
        Assert.Equal(30f, data.messageData!.Value, 1);
    }
}
