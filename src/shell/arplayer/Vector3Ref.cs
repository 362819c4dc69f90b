using System.Numerics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>A vector that is either a constant or read from a shared variable.</summary>
public sealed class Vector3Ref
{
    public bool useConstant = true;
    public Vector3 constantValue;
    public Vector3Var? variable;

    public Vector3 Value
    {
        get => useConstant ? constantValue : variable!.Value;
        set
        {
            if (useConstant) constantValue = value;
            else variable!.Value = value;
        }
    }
}
