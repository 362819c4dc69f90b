namespace Kestrel.Integration.Tests.Rendering;

/// <summary>Tests sharing the one window a process can have; they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
