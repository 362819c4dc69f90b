namespace Kestrel.Integration.Tests.Rendering;

/// <summary>Tests that swap the process's current engine; they must not overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessCollection
{
    public const string Name = "Headless engine";
}
