/*
 * Builds a coloured text snapshot of the tracking state and draws it as one box at the top left of
 * the phone view. Lines reads the tracking services, the simulated device and its phone anew on
 * each call, and Draw hands the result to PanelUi. Only the smoothed frame time carries over
 * between frames; it changes when Sample is called, so the frame row depends on that being fed
 * separately from drawing.
 */
using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Desktop.Simulation;
using RColor = Raylib_cs.Color;

namespace Kestrel.Platform.Desktop.Simulator;

/// <summary>F1: what tracking knows, drawn over the phone view (not part of the phone's pixels).</summary>
public sealed class DebugOverlay
{
    private readonly PanelUi _ui;
    private readonly SimulatedARDevice _device;
    private readonly TrackingServices _services;
    /// <summary>
    /// Starts near one 60 fps frame; each sample then moves it a tenth of the way, so a 36.7 ms
    /// frame takes 16.7 to 18.7.
    /// </summary>
    private float _frameMs = 16.7f;

    public DebugOverlay(PanelUi ui, SimulatedARDevice device, TrackingServices services)
    {
        _ui = ui;
        _device = device;
        _services = services;
    }

    /// <summary>Adds one frame's real length (seconds, unclamped, so slow frames show) to the smoothed frame time.</summary>
    public void Sample(double seconds) => _frameMs += ((float)(seconds * 1000.0) - _frameMs) * 0.1f;

    /// <summary>
    /// A service may be null: its row then falls back to None, none or 0, so the list can be built
    /// without a session.
    /// </summary>
    public IReadOnlyList<(string text, RColor color)> Lines()
    {
        var lines = new List<(string, RColor)>();
        var session = _services.Session;
        var state = session?.state ?? ARSessionState.None;
        lines.Add(($"Session: {state}{(_device.TrackingLost ? " (tracking lost)" : "")}",
            state == ARSessionState.SessionTracking ? PanelUi.Good : PanelUi.Accent));
        lines.Add(($"Camera: {_device.CurrentFacing}{(_device.Phone.IsSwitchingCamera ? " (switching)" : "")}{(_device.Phone.LensCovered ? ", lens covered" : "")}", PanelUi.TextColor));
        var clouds = _services.Clouds;
        lines.Add(($"Feature points: {clouds?.featurePointCount ?? 0} reported, {_device.FeaturePoints.Count} mapped", PanelUi.TextColor));

        var images = _services.Images;
        if (images is null || images.trackableCount == 0) lines.Add(("Images: none", PanelUi.DimText));
        else
            foreach (var i in images.trackables.Values)
                lines.Add(($"Image '{i.referenceImage?.name}': {i.trackingState}", i.trackingState == TrackingState.Tracking ? PanelUi.Good : PanelUi.Accent));

        var planes = _services.Planes;
        int planeCount = planes?.trackableCount ?? 0;
        lines.Add(($"Planes: {planeCount}{(planes is { Enabled: false } ? " (service off)" : "")}", PanelUi.TextColor));
        // At most five planes get a row, so a room full of them can't flood the box; the count
        // above still covers them all.
        if (planes is not null)
            foreach (var p in planes.trackables.Values.Take(5))
                lines.Add(($"  {p.alignment} {Readout.Number(p.size.X)} x {Readout.Number(p.size.Y)} m, y {Readout.Number(p.center.Y)}", PanelUi.DimText));

        var faces = _services.Faces;
        lines.Add(($"Faces: {faces?.trackableCount ?? 0}{(_device.FaceCapabilities is null ? " (no face tracking)" : "")}", PanelUi.TextColor));
        var anchors = _services.Anchors;
        lines.Add(($"Anchors: {anchors?.trackableCount ?? 0}", PanelUi.TextColor));
        var pos = _device.Phone.Position;
        lines.Add(($"Phone: ({Readout.Number(pos.X)}, {Readout.Number(pos.Y)}, {Readout.Number(pos.Z)}) yaw {Readout.Number(_device.Phone.Yaw, 0)} pitch {Readout.Number(_device.Phone.Pitch, 0)}", PanelUi.DimText));
        // The floor of 0.01 ms keeps the division finite; 16.7 ms reads as 60 fps.
        lines.Add(($"Frame: {_frameMs:0.0} ms ({1000f / MathF.Max(_frameMs, 0.01f):0} fps)", PanelUi.DimText));
        return lines;
    }

    public void Draw(PhoneViewContext view)
    {
        // A 390 pixel wide view gives size 15; under 286 it stays 11, over 442 it stays 17.
        float size = Math.Clamp(view.View.Width / 26f, 11f, 17f);
        _ui.TextBox(new Vector2(view.View.X + 8, view.View.Y + 8), Lines(), size, view.View.Width - 16);
    }
}
