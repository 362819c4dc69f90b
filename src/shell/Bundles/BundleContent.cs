using Kestrel.Platform;

namespace Kestrel.Shell.Bundles;

/// <summary>A bundle read and checked but not yet turned into templates.</summary>
public sealed class BundleContent
{
    private readonly List<BundleNode> _templates;
    private readonly List<Asset> _assets;
    private readonly Dictionary<string, List<BundleNode>> _scenes;

    internal BundleContent(string name, string os, List<BundleNode> templates, List<Asset> assets, Dictionary<string, List<BundleNode>> scenes)
    {
        Name = name;
        Os = os;
        _templates = templates;
        _assets = assets;
        _scenes = scenes;
    }

    public string Name { get; }
    public string Os { get; }

    /// <summary>Creates the templates (main thread). Everything was checked, so this cannot fail.</summary>
    public Bundle Build() => new(Name, Os, _templates.Select(t => t.Create(null, asTemplate: true)).ToList(), _assets, _scenes);
}
