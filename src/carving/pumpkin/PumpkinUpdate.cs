using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Pumpkin;

/// <summary>Shows and hides the pumpkin and hands a newly carved drawing to the pumpkin drawer when it spawns.</summary>
public sealed class PumpkinUpdate : Component
{
    public Node? pumpkinSetup;
    public PumpkinDrawer? pumpkinDrawer;
    public CarvingManager carvingManager = new();
    [RuntimeState] public bool hasDrawingChanged;

    protected override void Start() => carvingManager.Init();

    protected override void OnDestroy() => carvingManager.Release();

    /// <summary>Carves the current camera view; the pumpkin receives it at its next spawn. A failed carving changes nothing.</summary>
    public CarvingOutcome UpdateDrawing()
    {
        var outcome = carvingManager.CarveDrawing();
        if (outcome != CarvingOutcome.Failed) hasDrawingChanged = true;
        return outcome;
    }

    public void CheckDrawingUpdates()
    {
        if (hasDrawingChanged) UpdatePumpkinDrawing(carvingManager.CarvingTexture);
    }

    public void UpdatePumpkinDrawing(Texture2D? carvingTexture)
    {
        pumpkinDrawer?.UpdateDrawing(carvingTexture);
        hasDrawingChanged = false;
    }

    public Texture2D? GetDrawing() => carvingManager.CarvingTexture;

    public void SetPumpkinVisibility(bool isVisible) => pumpkinSetup?.SetActive(isVisible);
}
