using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrel.Platform.Desktop.Simulation;

namespace Kestrel.App;

/// <summary>
/// The settings file: <c>{"phone": {"width": 720, "height": 1560}, "window": {"width": 1280, "height": 960},
/// "simulation": { … every simulator parameter … }}</c>. Every part is optional.
/// </summary>
public sealed class AppSettings
{
    public int PhoneWidth { get; private set; } = 720;
    public int PhoneHeight { get; private set; } = 1560;
    /// <summary>"phone": { "renderScale": 0.25…1 }: the phone's 3D view drawn at this scale.</summary>
    public float RenderScale { get; private set; } = 1f;
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 960;
    public SimulationSettings Simulation { get; private set; } = new();

    public static AppSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"cannot read settings file {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    public static AppSettings Parse(string json, string source = "settings")
    {
        var s = new AppSettings();
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{source} is not valid JSON: {e.Message}");
        }
        if (root is not JsonObject obj) throw new SettingsException($"{source} must hold a JSON object");
        if (obj["phone"] is JsonObject phone)
        {
            s.PhoneWidth = Size(phone, "width", s.PhoneWidth, source);
            s.PhoneHeight = Size(phone, "height", s.PhoneHeight, source);
            if (phone["renderScale"] is { } scale)
            {
                if (scale is not JsonValue v || !v.TryGetValue(out double d) || !(d >= 0.25 && d <= 1))
                    throw new SettingsException($"{source}: \"renderScale\" must be a number between 0.25 and 1");
                s.RenderScale = (float)d;
            }
        }
        if (obj["window"] is JsonObject window)
        {
            s.WindowWidth = Size(window, "width", s.WindowWidth, source);
            s.WindowHeight = Size(window, "height", s.WindowHeight, source);
        }
        if (obj["simulation"] is JsonObject sim)
        {
            try
            {
                s.Simulation = SimulationSettings.FromJson(sim.ToJsonString());
            }
            catch (JsonException e)
            {
                throw new SettingsException($"{source}: \"simulation\" has a wrong value: {e.Message}");
            }
        }
        return s;
    }

    private static int Size(JsonObject o, string name, int fallback, string source)
    {
        if (o[name] is null) return fallback;
        if (o[name] is JsonValue v && v.TryGetValue(out int n) && n is >= 120 and <= 8192) return n;
        throw new SettingsException($"{source}: \"{name}\" must be a whole number of pixels between 120 and 8192");
    }
}

public sealed class SettingsException(string message) : Exception(message);
