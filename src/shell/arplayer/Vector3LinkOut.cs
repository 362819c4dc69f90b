namespace Kestrel.Shell.ARPlayer;

/// <summary>Copies a vector of its transform into a variable every frame.</summary>
public class Vector3LinkOut : Vector3Link
{
    public Vector3Var? toValue;

    protected override void Update()
    {
        if (component == Components.none || toValue is null || _transform is null) return;
        toValue.Value = Read(_transform, component);
    }
}
