namespace Kestrel.Platform.AR;

/// <summary>The set of images image tracking recognises.</summary>
public sealed class ReferenceImageLibrary : Asset
{
    public List<ReferenceImage> images = new();

    public int Count => images.Count;

    public ReferenceImage? Find(string imageName) => images.Find(i => i.name == imageName);
}
