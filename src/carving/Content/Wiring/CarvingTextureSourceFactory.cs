using Kestrel.Capture;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Wiring;

/// <summary>Gives the carving manager the camera picture: the AR camera rendered off screen.</summary>
public sealed class CarvingTextureSourceFactory(CameraTextureSourceFactory factory) : ICarvingTextureSourceFactory
{
    private sealed class Source(ITextureSource inner) : ICarvingTextureSource
    {
        public Texture2D GetTexture() => inner.GetTexture();

        public void Release() => (inner as CameraTextureSource)?.Recycle();
    }

    public ICarvingTextureSource Create() => new Source(factory.Create());
}
