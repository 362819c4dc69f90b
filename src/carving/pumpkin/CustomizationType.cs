namespace Kestrel.Carving.Pumpkin;

/// <summary>The kinds of pumpkin customization.</summary>
public enum CustomizationType
{
    BodyAccessory = 0,
    HeadAccessory = 1,
    TrailAccessory = 2,
    Exterior = 3,
    Stem = 4,
    Interior = 5,
    Thickness = 6,
}
