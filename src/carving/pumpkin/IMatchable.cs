namespace Kestrel.Carving.Pumpkin;

/// <summary>A customization whose current style picks the wall thickness style.</summary>
public interface IMatchable
{
    int GetMatchStyleIndex();
}
