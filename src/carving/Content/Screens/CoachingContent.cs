using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Content.Screens;

/// <summary>
/// Builds the coaching overlay on the carving canvas:
/// <code>
/// Coaching                  CoachingOverlay (stays active)
///   Coaching Panel          the swaying phone over "Move your phone slowly to look around"
///   Tracking Lost Banner    a banner at the top: "Tracking lost — move slowly, keep the box in view"
/// </code>
/// </summary>
public static class CoachingContent
{
    private static readonly Color Chip = new(0.05f, 0.03f, 0.09f, 0.78f);
    private static readonly Color Pumpkin = new(0.98f, 0.55f, 0.12f);
    private static readonly Color Warning = new(0.62f, 0.12f, 0.10f, 0.92f);

    public static CoachingOverlay Build(Node canvas, ARSessionHandler session, LoadingScreen cover, params Node[] boxPrompts)
    {
        var root = UIFactory.Stretch(canvas, "Coaching");

        var panel = UIFactory.Rect(root, "Coaching Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(600f, 360f));
        UIFactory.Image(panel, Chip, SpriteFactory.RoundedRect(256, 160, 48f));
        var phone = UIFactory.Rect(panel, "Swaying Phone", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(150f, 150f), new Vector2(0.5f, 1f));
        UIFactory.Image(phone, Pumpkin, ScreenIcons.MovePhone());
        var text = UIFactory.Rect(panel, "Coaching Text", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(540f, 140f), new Vector2(0.5f, 0f));
        UIFactory.Text(text, CoachingOverlay.CoachingText, 36, Color.White);

        var banner = UIFactory.Rect(root, "Tracking Lost Banner", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(660f, 130f), new Vector2(0.5f, 1f));
        UIFactory.Image(banner, Warning, SpriteFactory.RoundedRect(256, 96, 40f));
        UIFactory.Label(banner, "Text", CoachingOverlay.LostText, 32, Color.White, inset: 24f);

        panel.SetActive(false);
        banner.SetActive(false);
        return root.AddComponent<CoachingOverlay>(c =>
        {
            c.sessionHandler = session;
            c.loadingCover = cover;
            c.coaching = panel;
            c.swayingPhone = phone.GetComponent<RectTransform>();
            c.lostBanner = banner;
            c.boxPrompts = boxPrompts;
        });
    }
}
