namespace Kestrel.Shell.ARPlayer;

/// <summary>Copies one component of its transform into a variable every frame.</summary>
public class FloatLinkOut : FloatLink
{
    public FloatVar? toValue;

    protected override void Update()
    {
        if (component == Components.none || toValue is null || _transform is null) return;
        toValue.Value = Read(_transform, component);
    }
}
