using Kestrel.Platform;

namespace Kestrel.Dogs.Selection;

/// <summary>One dog of the list: the templates of its world and selfie instances and its selection data.</summary>
public sealed class DogData
{
    /// <summary>Root carries a <see cref="DogController"/>.</summary>
    public Node? dogTemplate;
    /// <summary>Root carries a <see cref="Selfie.DogSelfieController"/>.</summary>
    public Node? dogSelfieTemplate;
    public DogUIData dogUIData = new();
}
