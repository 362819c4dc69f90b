namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>The objects that can glow inside the pumpkin.</summary>
public enum InteriorObject
{
    Candle,
    Wisp,
    Potion,
    Embers,
}
