using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell.Bundles;

/// <summary>
/// A downloaded content bundle: a name, named node templates, the meshes, textures and
/// materials they use, and scenes listed by path. Everything in it was checked when it was read.
/// </summary>
public sealed class Bundle
{
    private readonly List<Node> _templates;
    private readonly List<Asset> _assets;
    private readonly Dictionary<string, List<BundleNode>> _scenes;

    internal Bundle(string name, string os, List<Node> templates, List<Asset> assets, Dictionary<string, List<BundleNode>> scenes)
    {
        this.name = name;
        Os = os;
        _templates = templates;
        _assets = assets;
        _scenes = scenes;
    }

    public string name { get; }

    /// <summary>The operating-system label the bundle was built for.</summary>
    public string Os { get; }

    public IReadOnlyList<Node> Templates => _templates;

    /// <summary>The node template of that name, or null.</summary>
    public Node? LoadAsset(string assetName) => _templates.FirstOrDefault(t => t.Name == assetName);

    /// <summary>Every template and asset of the bundle.</summary>
    public IReadOnlyList<object> LoadAllAssets() => [.. _templates, .. _assets];

    public string[] GetAllScenePaths() => [.. _scenes.Keys];

    /// <summary>Loads one of the bundle's scenes additively, by path; null when it has no such scene.</summary>
    public SceneOperation? LoadScene(string path)
    {
        if (!_scenes.TryGetValue(path, out var roots)) return null;
        var sceneName = Path.GetFileNameWithoutExtension(path);
        var scenes = Engine.Current.Scenes;
        scenes.Register(sceneName, _ =>
        {
            foreach (var root in roots) root.Create(null, asTemplate: false);
        });
        return scenes.LoadSceneAsync(sceneName);
    }

    public override string ToString() => name;

}
