namespace Kestrel.Carving.Pumpkin;

/// <summary>What the pumpkin is attached to.</summary>
public enum AnchorType
{
    Image = 0,
    Face = 1,
    MidAir = 2,
    None = 3,
}
