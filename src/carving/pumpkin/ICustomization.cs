namespace Kestrel.Carving.Pumpkin;

/// <summary>One kind of customization with a current style.</summary>
public interface ICustomization
{
    void Init();

    /// <summary>Selects a style; an index out of range is ignored.</summary>
    void Change(int styleIndex);
}
