namespace Kestrel.Shell.ARPlayer;

/// <summary>A number that is either a constant or read from a shared variable.</summary>
public sealed class FloatRef
{
    public bool useConstant = true;
    public float constantValue;
    public FloatVar? variable;

    public float Value
    {
        get => useConstant ? constantValue : variable!.Value;
        set
        {
            if (useConstant) constantValue = value;
            else variable!.Value = value;
        }
    }
}
