using System.Numerics;

namespace Kestrel.Dogs.Selection;

/// <summary>Where the portrait camera of one dog stands and looks, in the dog's own space.</summary>
public sealed class DogPortrait
{
    public DogData? dog;
    public Vector3 eye;
    public Vector3 target;
}
