namespace Kestrel.Platform.Services;

/// <summary>
/// How the in-app browser looks. A null value or a false flag is the browser's default: no
/// title, no back-button text, the browser's own colours, no insets, font sizes and spacings
/// unset. Colours are texts ("#" and six hex digits); checking them is the browser's job.
/// </summary>
public sealed class BrowserDisplayOptions
{
    public string? pageTitle;
    public string? backButtonText;
    public string? barBackgroundColor;
    public string? textColor;
    public string? browserBackgroundColor;
    public string? loadingIndicatorColor;
    public bool displayURLAsPageTitle;
    public bool hidesHistoryButtons;
    public bool hidesTopBar;
    public bool hidesDefaultSpinner;
    public bool hidesBackButton;
    public BrowserInsets? insets;
    public int? titleFontSize;
    public int? backButtonFontSize;
    public int? titleLeftRightPadding;
    public int? backButtonLeftRightMargin;

    public BrowserDisplayOptions Clone() => (BrowserDisplayOptions)MemberwiseClone();
}
