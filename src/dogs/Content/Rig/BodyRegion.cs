namespace Kestrel.Dogs.Content.Rig;

/// <summary>Which part of the body a piece of coat belongs to, for the markings.</summary>
public enum BodyRegion
{
    Torso,
    Neck,
    Skull,
    Muzzle,
    Ear,
    Leg,
    Paw,
    Tail,
    TailTip,
}
