using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>A clipboard of this run only.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
