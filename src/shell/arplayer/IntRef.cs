namespace Kestrel.Shell.ARPlayer;

/// <summary>An integer that is either a constant or read from a shared variable.</summary>
public sealed class IntRef
{
    public bool useConstant = true;
    public int constantValue;
    public IntVar? variable;

    public int Value
    {
        get => useConstant ? constantValue : variable!.Value;
        set
        {
            if (useConstant) constantValue = value;
            else variable!.Value = value;
        }
    }
}
