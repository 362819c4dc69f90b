using Kestrel.Capture;
using Kestrel.Platform;

namespace Kestrel.Carving.Scan;

/// <summary>Content data for the carving's texture manipulator: the filter stack, the mask plane and the mask render.</summary>
public sealed class TextureManipulatorFactory
{
    public EditingMode[] processingStack = [EditingMode.lightness, EditingMode.contrast, EditingMode.blackNwhite];
    public Node? maskPlane;
    /// <summary>Renders only the mask layer, at screen size, so the mask lines up with the camera picture.</summary>
    public CameraTextureSourceFactory maskTextureSourceFactory = new() { layerMask = 1 << CarvingLayers.Mask };

    public TextureManipulator Create() =>
        new(maskTextureSourceFactory.Create(), maskPlane, editingModes: processingStack);
}
