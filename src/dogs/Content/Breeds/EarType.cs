namespace Kestrel.Dogs.Content.Breeds;

public enum EarType
{
    /// <summary>Upright and pointed.</summary>
    Pricked,
    /// <summary>Hanging down beside the head.</summary>
    Floppy,
    /// <summary>Upright at the base, the tip folded forward.</summary>
    Folded,
}
