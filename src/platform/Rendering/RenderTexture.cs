namespace Kestrel.Platform.Rendering;

/// <summary>
/// An off-screen colour target (with an optional depth buffer) that a camera renders into. The
/// pixels live on the GPU; the backend creates them on first use and reads them back on request.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, bool hasDepth = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        HasDepth = hasDepth;
    }

    public override int Width { get; }
    public override int Height { get; }
    public bool HasDepth { get; }

    /// <summary>True once the backend holds GPU storage for this target.</summary>
    public bool IsCreated => NativeHandle is not null;

    /// <summary>Frees the GPU storage; the backend creates it again if the target is used later.</summary>
    public void Release()
    {
        if (NativeHandle is IDisposable disposable)
            disposable.Dispose();
        NativeHandle = null;
    }
}
