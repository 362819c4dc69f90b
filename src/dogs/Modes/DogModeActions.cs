namespace Kestrel.Dogs;

/// <summary>The two ways the mode switch control can show a mode: animated, or at once.</summary>
public sealed class DogModeActions
{
    public Action transition = () => { };
    public Action jump = () => { };
}
