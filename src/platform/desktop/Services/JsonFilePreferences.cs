using Kestrel.Platform.Services;
using System.Text;
using System.Text.Json;

namespace Kestrel.Platform.Desktop.Services;

/// <summary>
/// Stored preferences in one JSON object file (texts under keys). Every change rewrites the file
/// atomically: a temporary file beside it is written, flushed to disk and renamed over it, so a
/// crash leaves the old or the new file, never half of one. A file that cannot be read is kept
/// aside under a new name, reported in one log line, and the preferences start empty.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public JsonFilePreferences(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the preferences live: the data folder when the run has one, else the XDG config folder.</summary>
    public static string DefaultPath(string? dataDir) =>
        Path.Combine(dataDir ?? XdgPaths.ConfigDir, "preferences.json");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > 1 << 20) throw new InvalidDataException("the file is larger than 1 MiB");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it does not hold a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"the value of '{p.Name}' is not a text");
                values[p.Name] = p.Value.GetString()!;
            }
            foreach (var (k, v) in values) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                Log.Error($"Preferences::ERROR: {FilePath} cannot be read ({e.Message}); kept it as {aside} and started with empty preferences");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences::ERROR: {FilePath} cannot be read ({e.Message}) nor moved aside ({moveError.Message}); starting with empty preferences");
            }
        }
    }

    private void Save()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
            var temp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.tmp");
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Encoding.UTF8.GetBytes(json));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences::ERROR: cannot write {FilePath}: {e.Message}");
        }
    }
}
