using Kestrel.Platform;

namespace Kestrel.Platform.Desktop.Media.Share;

/// <summary>
/// Where the share panel's parts are on the phone screen (pixels, bottom-left origin): a sheet
/// across the bottom with the file, subject and text, four actions in two rows and a close
/// button. Scripts tap these points like any other.
/// </summary>
public sealed record SharePanelLayout(Rect Sheet, Rect Copy, Rect ShowInFolder, Rect Open, Rect Email, Rect Close)
{
    public static SharePanelLayout For(int screenWidth, int screenHeight)
    {
        float u = screenWidth / 720f;
        float margin = 24 * u, width = screenWidth - 2 * margin;
        var sheet = new Rect(margin, margin, width, 640 * u);
        float bw = (width - 3 * 24 * u) / 2, bh = 96 * u;
        float left = margin + 24 * u, right = left + bw + 24 * u;
        float row2 = margin + 150 * u, row1 = row2 + bh + 20 * u;
        return new SharePanelLayout(sheet,
            Copy: new Rect(left, row1, bw, bh),
            ShowInFolder: new Rect(right, row1, bw, bh),
            Open: new Rect(left, row2, bw, bh),
            Email: new Rect(right, row2, bw, bh),
            Close: new Rect(left, margin + 30 * u, width - 48 * u, 90 * u));
    }
}
