/*
 * Holds string preferences in a dictionary and writes nothing to disk, so a new instance starts
 * empty.
 */
using Kestrel.Platform.Services;

namespace Kestrel.Platform.Hosting.Headless;

/// <summary>Stored preferences that last as long as this object (one run, or one test).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A null value is stored as an empty string, so HasKey then reports true and GetString
        // returns "" instead of its default.
        _values[key] = value ?? "";
    }

    public void DeleteKey(string key) => _values.Remove(key);
}
