using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>
/// The drawing must fill a share of the screen width (both bounds exclusive) and lie wholly on
/// screen. The width test decides before the bounds test.
/// </summary>
public sealed class ProximityCaptureConstraints : CaptureConstraints
{
    [RuntimeState] public Rect screenRect;
    public float maxWidthPercent = 80f;
    public float minWidthPercent = 45f;
    public string zoomInText = "";
    public string zoomOutText = "";
    public string offscreenText = "";

    protected override void Start() => screenRect = new Rect(0, 0, Screen.Width, Screen.Height);

    public override bool IsCameraPositioningValid(IReadOnlyDictionary<Corners, CaptureAreaPoint> points, out FeedbackData? data)
    {
        PopulateHorizontalLines(points);
        float widthPercent = MeanHorizontalLength / Screen.Width * 100f;
        feedbackData.messageData = widthPercent;
        // At exactly the lower bound the test fails too, so it gets the zoom-in message rather than a stale one.
        if (widthPercent <= minWidthPercent)
            feedbackData.message = zoomInText;
        else if (widthPercent >= maxWidthPercent)
            feedbackData.message = zoomOutText;
        if (!(widthPercent > minWidthPercent && widthPercent < maxWidthPercent))
        {
            data = feedbackData;
            return false;
        }

        if (screenRect.width != Screen.Width || screenRect.height != Screen.Height)
            screenRect = new Rect(0, 0, Screen.Width, Screen.Height);
        for (var corner = Corners.topLeft; corner <= Corners.bottomRight; corner++)
        {
            if (!screenRect.Contains(points[corner].screenPoint))
            {
                feedbackData.messageData = null;
                feedbackData.message = offscreenText;
                data = feedbackData;
                return false;
            }
        }
        data = null;
        return true;
    }
}
