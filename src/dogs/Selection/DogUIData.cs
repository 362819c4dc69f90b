using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Selection;

/// <summary>What the selection shows of a dog: its name, its button picture and its discover picture.</summary>
public sealed class DogUIData
{
    public string dogName = "";
    public Sprite? dogIcon;
    public Sprite? dogDiscover;
    /// <summary>Selects this dog; set at run time.</summary>
    public Action? buttonAction;
}
