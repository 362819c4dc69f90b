namespace Kestrel.Platform.Services;

/// <summary>The system clipboard (text).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; the empty text when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
