namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>A component with no behaviour of its own: an owner for frame tasks and a search target.</summary>
public sealed class Quiet : Component;
