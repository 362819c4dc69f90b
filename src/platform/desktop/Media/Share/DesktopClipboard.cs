using Kestrel.Platform.Services;
using Raylib_cs;

namespace Kestrel.Platform.Desktop.Media.Share;

/// <summary>The desktop clipboard's text, through the window (so it works wherever the window does); without a window, a clipboard of this process.</summary>
public sealed class DesktopClipboard : IClipboard
{
    private string _local = "";

    public string GetText()
    {
        if (!Raylib.IsWindowReady()) return _local;
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetText(string text)
    {
        _local = text ?? "";
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(_local);
    }
}
