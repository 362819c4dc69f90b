namespace Kestrel.Shell.ARPlayer;

/// <summary>Writes a variable into one component of its transform every frame, keeping the other two.</summary>
public class FloatLinkIn : FloatLink
{
    public FloatVar? fromValue;

    protected override void Update()
    {
        if (component == Components.none || fromValue is null || _transform is null) return;
        Write(_transform, component, fromValue.Value);
    }
}
