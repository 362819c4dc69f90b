namespace Kestrel.Platform;

/// <summary>
/// A shared object that lives outside any scene (meshes, materials, textures, clips, event and
/// variable assets). Templates share assets instead of copying them.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
