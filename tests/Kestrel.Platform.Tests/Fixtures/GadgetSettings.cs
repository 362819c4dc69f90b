namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>A plain value object embedded in content data.</summary>
public sealed class GadgetSettings
{
    public float weight;
    public Node? anchor;
}
