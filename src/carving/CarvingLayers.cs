using Kestrel.Platform;

namespace Kestrel.Carving;

/// <summary>The layers the carving experience draws on, declared by <c>CarvingAssets</c>.</summary>
public static class CarvingLayers
{
    /// <summary>The carved pumpkin and its customizations.</summary>
    public const int Pumpkin = 10;

    /// <summary>Drawn only into the carving mask render: the AR view leaves this layer out.</summary>
    public const int Mask = Layers.OffscreenOnly;

    /// <summary>Seen only by the camera that renders the style tiles' pictures.</summary>
    public const int Studio = 14;

    internal static void Declare()
    {
        Layers.Declare(Pumpkin, "Pumpkin");
        Layers.Declare(Studio, "Tile Studio");
    }
}
