namespace Kestrel.Platform.Services;

/// <summary>
/// Stored preferences: small texts kept under keys across runs (the install id lives here).
/// Implementations keep what was set readable at once and make it last across runs.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is not stored.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Removes the key; nothing happens when it is not stored.</summary>
    void DeleteKey(string key);
}
