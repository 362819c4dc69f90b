namespace Kestrel.Platform.Desktop.Hosting;

/// <summary>A section of the side panel (simulator status, controls). Sections stack from the top in order.</summary>
public interface ISidePanel
{
    void Draw(SidePanelContext context);
}
