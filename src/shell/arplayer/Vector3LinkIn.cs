namespace Kestrel.Shell.ARPlayer;

/// <summary>Writes a variable into a vector of its transform every frame.</summary>
public class Vector3LinkIn : Vector3Link
{
    public Vector3Var? fromValue;

    protected override void Update()
    {
        if (component == Components.none || fromValue is null || _transform is null) return;
        Write(_transform, component, fromValue.Value);
    }
}
