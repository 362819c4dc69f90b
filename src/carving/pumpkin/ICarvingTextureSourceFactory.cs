namespace Kestrel.Carving.Pumpkin;

/// <summary>Makes the carving manager's picture source (content data; the capture texture sources fill it).</summary>
public interface ICarvingTextureSourceFactory
{
    ICarvingTextureSource Create();
}
