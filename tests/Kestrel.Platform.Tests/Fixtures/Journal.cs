namespace Kestrel.Platform.Tests.Fixtures;

/// <summary>What probes saw, in order. Static because probes are created by the engine and by template copies.</summary>
public static class Journal
{
    private static readonly List<string> Entries = new();

    public static IReadOnlyList<string> Lines => Entries;

    public static void Write(string line) => Entries.Add(line);

    public static void Clear() => Entries.Clear();

    /// <summary>Lines that start with the prefix, with the prefix removed.</summary>
    public static List<string> Of(string prefix) =>
        Entries.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToList();
}
