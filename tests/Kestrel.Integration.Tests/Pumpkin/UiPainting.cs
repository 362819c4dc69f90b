using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Desktop.UI;
using Kestrel.Platform.UI;

namespace Kestrel.Integration.Tests.Pumpkin;

/// <summary>Paints the UI canvases over the test host's screen, as the app does, for the length of a test.</summary>
internal sealed class UiPainting : IDisposable
{
    private readonly DesktopHost _host;
    // Loaded once for the display's one GL context and kept: the engine keeps the fonts it is given.
    private static RaylibFontMetrics? _fonts;
    private readonly IFontMetrics _previous;
    private readonly RaylibUiPainter _painter;
    private readonly UIDrawList _drawList = new();

    public UiPainting(DesktopHost host)
    {
        _host = host;
        _fonts ??= RaylibFontMetrics.Load();
        _previous = host.Services.Fonts;
        host.Services.Fonts = _fonts;
        _painter = new RaylibUiPainter(_fonts);
        host.ScreenPainters.Add(Paint);
    }

    private void Paint(PhoneScreenContext context)
    {
        _drawList.Build();
        _painter.Paint(_drawList, context.Width, context.Height, t => _host.Renderer.GetNativeTexture(t));
    }

    public void Dispose()
    {
        _host.ScreenPainters.Remove(Paint);
        _host.Services.Fonts = _previous;
    }
}
