/*
 * Wraps each texture manipulator made by the injected factory in a private adapter, so the carving
 * code depends only on ICarvingTextureManipulator. Picture processing, the drawing flag and the
 * signature pass straight through to the wrapped object.
 */
using Kestrel.Carving.Pumpkin;
using Kestrel.Carving.Scan;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Wiring;

/// <summary>Gives the carving manager the scan's texture manipulator (cut-out, mask, filters, padding).</summary>
public sealed class CarvingTextureManipulatorFactory(TextureManipulatorFactory factory) : ICarvingTextureManipulatorFactory
{
    private sealed class Manipulator(TextureManipulator inner) : ICarvingTextureManipulator
    {
        public Texture2D? GetProcessedTexture(Texture2D picture) => inner.GetProcessedTexture(picture);

        public bool LastHasDrawing => inner.LastHasDrawing;

        public float[]? DrawingSignature(Texture2D picture) => inner.DrawingSignature(picture);

        /// <summary>
        /// Recycles the mask source only if it is a CameraTextureSource; with another kind of
        /// source, or none, nothing happens.
        /// </summary>
        public void Release() => (inner.maskTexSource as Kestrel.Capture.CameraTextureSource)?.Recycle();
    }

    public ICarvingTextureManipulator Create() => new Manipulator(factory.Create());
}
