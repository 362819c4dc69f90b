/*
 * Lays out the overlay that reports a finished scan and asks whether to carve the drawing.
 * BuildPanel creates a root that stays active, a dimmed full-size panel beneath it and two centred
 * cards, using Card and ActionButton for the repeated pieces. The panel is then hidden, and a
 * ScanConfirmationUI on the root receives the references it needs to show the panel, switch cards
 * and fill in the preview.
 */
using Kestrel.Carving.Content.Audio;
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Builds the scan confirmation panel on a canvas:
/// <code>
/// ScanConfirmation              ScanConfirmationUI (stays active: it owns the confirmation task)
///   ScanConfirmationPanel       scanConfirmationUIObj, hidden at start
///     Complete                  completeUI: "Scan complete!" while the drawing is carved
///     Confirmation              confirmationUI: Preview (RawImage + AspectRatioFitter), Deny, Confirm
/// </code>
/// </summary>
public static class ScanConfirmationContent
{
    /// <summary>
    /// The caller supplies the canvas and the PumpkinUpdate the component works with; the returned
    /// component is the handle to everything built here.
    /// </summary>
    public static ScanConfirmationUI BuildPanel(Node canvas, PumpkinUpdate pumpkinUpdate)
    {
        var root = UIFactory.Stretch(canvas, "ScanConfirmation");
        var panel = UIFactory.Stretch(root, "ScanConfirmationPanel");
        // Besides dimming the view, it catches touches so they don't reach what lies behind the
        // panel.
        UIFactory.Image(panel, new Color(0.04f, 0.02f, 0.07f, 0.6f), catchesTouches: true);

        // Both cards share the panel's centre and are left active here; only the panel around them
        // is hidden.
        var complete = Card(panel, "Complete", new Vector2(600, 420));
        var badge = UIFactory.Rect(complete, "Badge", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(170, 170), new Vector2(0.5f, 1f));
        UIFactory.Image(badge, TrayStyle.Accent, SpriteFactory.Disc(128));
        var core = UIFactory.Rect(badge, "Core", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        UIFactory.Image(core, Color.White, SpriteFactory.Disc(64));
        // Anchored to the card's bottom edge, it covers heights 120 to 190, between the subtitle,
        // which ends at 110, and the badge, which starts at 210.
        var title = UIFactory.Rect(complete, "Title", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(560, 70), new Vector2(0.5f, 0f));
        UIFactory.Text(title, "Scan complete!", 50, TrayStyle.Text, style: FontStyle.Bold);
        var subtitle = UIFactory.Rect(complete, "Subtitle", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(560, 60), new Vector2(0.5f, 0f));
        UIFactory.Text(subtitle, "Carving your pumpkin...", 32, TrayStyle.Muted);

        var confirmation = Card(panel, "Confirmation", new Vector2(640, 900));
        // Room for three lines: the question, or what went wrong with the scan.
        var question = UIFactory.Rect(confirmation, "Question", new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(600, 156), new Vector2(0.5f, 1f));
        // Kept in a variable because the component gets it too, so the wording can change after
        // the panel is built.
        var questionText = UIFactory.Text(question, "Carve this drawing?", 36, TrayStyle.Text, style: FontStyle.Bold);
        var frame = UIFactory.Rect(confirmation, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(560, 450));
        UIFactory.Image(frame, new Color(1f, 1f, 1f), SpriteFactory.RoundedRect(96, 96, 18));
        var previewNode = UIFactory.Stretch(frame, "Preview", 14f);
        // Left out of touch handling since it is only a picture; its texture is not set here.
        var preview = previewNode.AddComponent<RawImage>(r => r.raycastTarget = false);
        // Keeps the drawing's proportions inside the white frame instead of stretching it to the
        // frame's shape.
        previewNode.AddComponent<AspectRatioFitter>(f => f.aspectMode = AspectRatioFitter.AspectMode.FitInParent);

        // At 270 wide and centred on −150 and 150, the buttons leave a gap of 30 between them and
        // 35 to each side of the card.
        var deny = ActionButton(confirmation, "Deny", "Scan again", new Vector2(-150, 60), TrayStyle.Tab);
        var confirm = ActionButton(confirmation, "Confirm", "Carve it!", new Vector2(150, 60), TrayStyle.Accent);
        // Hides the panel rather than the root, because the component on the root has to stay
        // active.
        panel.SetActive(false);

        // Added last, since it takes references to the nodes and components created above.
        return root.AddComponent<ScanConfirmationUI>(s =>
        {
            s.pumpkinUpdate = pumpkinUpdate;
            s.scanConfirmationUIObj = panel;
            s.completeUI = complete;
            s.confirmationUI = confirmation;
            s.confirmDrawing = confirm;
            s.denyDrawing = deny;
            s.previewDrawing = preview;
            s.scanGoodAudioID = CarvingSoundIds.ScanGood;
            s.questionText = questionText;
        });
    }

    private static Node Card(Node parent, string name, Vector2 size)
    {
        var node = UIFactory.Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Catches touches on the card itself as well as on the panel behind it.
        UIFactory.Image(node, TrayStyle.TabBar, SpriteFactory.RoundedRect(128, 128, 40), catchesTouches: true);
        return node;
    }

    private static Button ActionButton(Node card, string name, string label, Vector2 position, Color colour)
    {
        // The pivot is at the bottom centre, so position.Y is the height of the button's lower
        // edge above the card's.
        var node = UIFactory.Rect(card, name, new Vector2(0.5f, 0f), position, new Vector2(270, 100), new Vector2(0.5f, 0f));
        return UIFactory.Button(node, colour, label, 34, Color.White, SpriteFactory.RoundedRect(96, 64, 30));
    }
}
