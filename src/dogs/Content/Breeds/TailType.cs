namespace Kestrel.Dogs.Content.Breeds;

public enum TailType
{
    /// <summary>Carried up over the back in a ring.</summary>
    Curled,
    /// <summary>Carried out behind, tapering.</summary>
    Straight,
    /// <summary>A short stub.</summary>
    Docked,
    /// <summary>Long and bushy, carried in a soft arc.</summary>
    Plumed,
}
