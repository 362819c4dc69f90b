using Kestrel.Platform.Services;

namespace Kestrel.Shell.Links;

/// <summary>The look of the in-app browser's title bar, as content authors set it.</summary>
public sealed class BrowserOptions
{
    public bool hidesHistoryButtons = true;
    public bool displayURLAsPageTitle;
    public string barBackgroundColor = "#FFFFFF";
    public string textColor = "#4287f5";
    public string pageTitle = "";

    /// <summary>Display options with this object's title, colours and flags, and the browser's defaults for the rest.</summary>
    public BrowserDisplayOptions GenerateDisplayOptions() => new()
    {
        pageTitle = pageTitle,
        barBackgroundColor = barBackgroundColor,
        textColor = textColor,
        displayURLAsPageTitle = displayURLAsPageTitle,
        hidesHistoryButtons = hidesHistoryButtons,
    };
}
