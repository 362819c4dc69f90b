namespace Kestrel.Carving.Pumpkin;

/// <summary>Makes the carving manager's texture manipulator (content data; the scan filters fill it).</summary>
public interface ICarvingTextureManipulatorFactory
{
    ICarvingTextureManipulator Create();
}
