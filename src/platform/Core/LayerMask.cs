/*
 * Wraps an int as a 32-bit set that converts implicitly both ways.
 */
namespace Kestrel.Platform;

/// <summary>A set of layers (bit i = layer i). Layer names come from <see cref="Layers"/>.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// C# masks an int shift count to five bits, so without the range check layer 32 would test bit
    /// 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int layer = Layers.NameToLayer(n);
            // Unknown names give -1 and are skipped; layers 2 and 5 together give 0x24.
            if (layer >= 0) v |= 1 << layer;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public override string ToString() => $"0x{Value:X8}";
}
