namespace Kestrel.Platform;

/// <summary>Marks a non-public field as content data, copied with templates like public fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute;
