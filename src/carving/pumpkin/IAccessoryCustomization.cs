namespace Kestrel.Carving.Pumpkin;

/// <summary>A customization made of objects that can be taken off.</summary>
public interface IAccessoryCustomization : ICustomization
{
    /// <summary>Hides all of its objects; the current index stays.</summary>
    void Remove();
}
