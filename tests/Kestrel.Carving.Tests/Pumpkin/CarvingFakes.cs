using Kestrel.Carving.Pumpkin;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Tests.Pumpkin;

/// <summary>Stand-ins for the camera picture and the scan filters: they count calls and return known textures.</summary>
internal static class CarvingFakes
{
    public sealed class Source : ICarvingTextureSourceFactory, ICarvingTextureSource
    {
        public int Pictures;
        /// <summary>Set to hand back no picture at all (a camera that has nothing yet).</summary>
        public bool NoPicture;
        public ICarvingTextureSource Create() => this;
        public Texture2D GetTexture()
        {
            Pictures++;
            return NoPicture ? null! : new Texture2D(8, 8);
        }
    }

    /// <summary>Like the real filters, it hands back the same padded texture object every time.</summary>
    public sealed class Manipulator : ICarvingTextureManipulatorFactory, ICarvingTextureManipulator
    {
        public Texture2D? Result = new(90, 40);
        public bool HasDrawing = true;
        public int Carvings;
        public ICarvingTextureManipulator Create() => this;
        public Texture2D? GetProcessedTexture(Texture2D picture)
        {
            ArgumentNullException.ThrowIfNull(picture);
            Carvings++;
            return Result;
        }

        public bool LastHasDrawing => HasDrawing;

        public float[]? Signature = [0f];
        public float[]? DrawingSignature(Texture2D picture) => picture is null ? throw new ArgumentNullException(nameof(picture)) : Signature;
    }
}
