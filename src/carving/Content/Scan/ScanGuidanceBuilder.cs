/*
 * Makes the scan's on-screen guidance under one stretched root node. Build asks Display for four
 * message panels, adds a progress ring to the last one, then gives the panels to a
 * ScanConstraintsUI and the ring's fill image to a ScanCaptureFeedback. ScanContent binds the scan
 * steps to those two components, which choose what is seen.
 */
using System.Numerics;
using Kestrel.Carving.Scan;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Content.Scan;

/// <summary>
/// Builds the scan guidance panel: display 0 asks for the box, 1 and 2 guide the distance and
/// the angle (one per constraint, in list order), 3 is the capture feedback with its ring.
/// </summary>
public static class ScanGuidanceBuilder
{
    private static readonly Color Panel = new(0.08f, 0.06f, 0.1f, 0.78f);
    private static readonly Color Accent = new(1f, 0.55f, 0.1f, 1f);

    public static (ScanConstraintsUI UI, ScanCaptureFeedback Feedback) Build(Node canvas)
    {
        var root = UIFactory.Stretch(canvas, "Scan Guidance");
        var displays = new FeedbackUI[]
        {
            Display<FeedbackUI>(root, "Find Box Display", ScanTexts.FindBox, out _),
            Display<FeedbackUI>(root, "Distance Display", ScanTexts.ZoomIn, out _),
            Display<RotationFeedback>(root, "Angle Display", ScanTexts.Turn, out _),
            Display<FeedbackUI>(root, "Capture Display", ScanTexts.HoldStill, out var capturePanel),
        };

        // Anchored to the panel's top edge with its own pivot at the bottom, the ring spans 30 to
        // 150 units above the panel. As the panel's child it is hidden along with it.
        var ringNode = UIFactory.Rect(capturePanel, "Capture Ring", new Vector2(0.5f, 1f), new Vector2(0, 30), new Vector2(120, 120), new Vector2(0.5f, 0f));
        UIFactory.Image(ringNode, new Color(1, 1, 1, 0.25f), SpriteFactory.Ring(128));
        var fillNode = UIFactory.Stretch(ringNode, "Capture Ring Fill");
        var fill = UIFactory.Image(fillNode, Accent, SpriteFactory.Ring(128));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillAmount = 0f;

        var ui = root.AddComponent<ScanConstraintsUI>(u => u.displays = displays);
        var feedback = root.AddComponent<ScanCaptureFeedback>(f => f.progress = fill);
        return (ui, feedback);
    }

    /// <summary>
    /// The component goes on the root rather than on the panel, so switching the panel off leaves
    /// the component's own node active.
    /// </summary>
    private static T Display<T>(Node root, string name, string text, out Node panel) where T : FeedbackUI, new()
    {
        panel = UIFactory.Rect(root, name, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(640, 130), new Vector2(0.5f, 0f));
        UIFactory.Image(panel, Panel, SpriteFactory.RoundedRect(128, 64, 28f));
        var label = UIFactory.Label(panel, "Message", text, 34, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold, inset: 18f);
        panel.SetActive(false);
        // A lambda cannot capture an out parameter, so the panel is copied to a local first.
        var shown = panel;
        return root.AddComponent<T>(d =>
        {
            d.toggleMe = [shown];
            d.displayText = label;
        });
    }
}
