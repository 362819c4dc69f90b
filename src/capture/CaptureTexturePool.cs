using Kestrel.Platform.Rendering;

namespace Kestrel.Capture;

/// <summary>
/// Capture pictures handed on from one content load to the next. Each load makes
/// its capture sources and recorder anew; made new each time, their screen-sized pictures (a few
/// megabytes each, and as much again on the GPU) are garbage from every unload until the next
/// full collection, which makes memory swing with each reload. A capture component gives them
/// back when it is destroyed and the next one of the same size takes them, GPU copy and all. A
/// given-back picture is cleared, so the next owner never shows the last one's capture. (Render
/// targets need no keeping: they hold no pixels in memory, and their GPU storage is freed after
/// each capture.)
/// </summary>
public sealed class CaptureTexturePool(int maxKept)
{
    /// <summary>The pool capture sources and recorders use: back and front camera, a thumbnail, the carving's picture and mask renders, one to spare.</summary>
    public static CaptureTexturePool Shared { get; } = new(6);

    private readonly List<Texture2D> _pictures = [];

    /// <summary>The most pictures kept.</summary>
    public int MaxKept { get; } = maxKept;

    /// <summary>Pictures waiting for an owner.</summary>
    public int Kept
    {
        get { lock (_pictures) return _pictures.Count; }
    }

    /// <summary>A kept picture of this size, named <paramref name="name"/>, or a new one; transparent black either way.</summary>
    public Texture2D TakePicture(int width, int height, string name)
    {
        lock (_pictures)
        {
            int i = _pictures.FindIndex(p => p.Width == width && p.Height == height);
            if (i >= 0)
            {
                var kept = _pictures[i];
                _pictures.RemoveAt(i);
                kept.Name = name;
                return kept;
            }
        }
        return new Texture2D(width, height) { Name = name };
    }

    /// <summary>
    /// Keeps a picture its owner no longer uses, cleared (and applied); when the pool is full the
    /// longest kept goes, so pictures of a size no longer captured age out. One that is no longer
    /// readable is not kept.
    /// </summary>
    public void Give(Texture2D picture)
    {
        if (!picture.IsReadable || MaxKept == 0) return;
        lock (_pictures)
        {
            if (_pictures.Contains(picture)) return;
            if (_pictures.Count >= MaxKept) _pictures.RemoveAt(0);
            picture.Pixels.Clear();
            picture.Apply();
            _pictures.Add(picture);
        }
    }
}
