/*
 * Turns a JSON settings file into one AppSettings object, starting from built-in defaults and
 * overwriting what the file gives. Load reads the text under a size limit and hands it to Parse,
 * which walks the sections. The small readers at the end (Url, Text, Flag, Size) return the
 * fallback for an absent or null entry and throw for a bad value. Bad input found on the way ends
 * in a SettingsException whose message names the source. The setters are private, so other classes
 * cannot replace a setting after Parse returns.
 */
using Kestrel.Shell.Content;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.IO;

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

    /// <summary>Load the experience by itself a second after start ("mainScene": {"automaticLoad": false} leaves it to the Load button).</summary>
    public bool AutomaticLoad { get; private set; } = true;

    /// <summary>The outside services (the "services" section).</summary>
    public ShellServiceSettings Services { get; private set; } = new();

    /// <summary>Base URL of the analytics service; none keeps analytics in a local JSON-lines file.</summary>
    public string? AnalyticsEndpoint { get; private set; }

    /// <summary>A settings file is a few kilobytes; anything far larger is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static AppSettings Load(string path)
    {
        string text;
        try
        {
            text = InputFile.ReadAllText(path, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            throw new SettingsException($"cannot read settings file {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    public static AppSettings Parse(string json, string source = "settings")
    {
        // Holds the defaults at first. An error below throws, so a half-filled object never
        // reaches the caller.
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
        // The JSON text "null" parses to a null node, which this test refuses along with lists and
        // plain values.
        if (root is not JsonObject obj) throw new SettingsException($"{source} must hold a JSON object");
        if (obj["phone"] is JsonObject phone)
        {
            s.PhoneWidth = Size(phone, "width", s.PhoneWidth, source);
            s.PhoneHeight = Size(phone, "height", s.PhoneHeight, source);
            if (phone["renderScale"] is { } scale)
            {
                // The negated range also turns away NaN, which d < 0.25 || d > 1 would let
                // through. Both ends are valid: 0.25 and 1 pass, 0.2 throws.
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
                // Path is a JSON path such as "$.width"; dropping its first two characters leaves
                // "width". A null path or a bare "$" gives an empty name.
                string name = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : "";
                // System.Text.Json throws the same exception type for an unknown member and for a
                // wrong kind of value, so the message wording decides between them. Other wording
                // would send unknown names to the second text. The split cuts off the path and
                // position that follow " Path:".
                throw new SettingsException(e.Message.Contains("could not be mapped", StringComparison.Ordinal)
                    ? $"{source}: \"simulation\" has no setting named '{name}'"
                    : $"{source}: simulation.{name} has a value of the wrong kind ({e.Message.Split(" Path:")[0]})");
            }
            // Values of the right kind can still break a rule, so this runs after reading. The
            // problems are joined into one message, so a user sees them together.
            var problems = s.Simulation.Validate();
            if (problems.Count > 0)
                throw new SettingsException($"{source}: " + string.Join("; ", problems.Select(p => "simulation." + p)));
        }
        if (obj["mainScene"] is JsonObject main)
        {
            foreach (var (key, _) in main)
                if (key != "automaticLoad") throw new SettingsException($"{source}: \"mainScene\" has an unknown entry \"{key}\" (known: automaticLoad)");
            s.AutomaticLoad = Flag(main, "automaticLoad", source, s.AutomaticLoad);
        }
        if (obj["services"] is JsonObject services) s.ReadServices(services, source);
        else if (obj["services"] is not null) throw new SettingsException($"{source}: \"services\" must be a JSON object");
        return s;
    }

    /// <summary>
    /// ReadServices refuses a name missing here before it reads any value, so a new entry must be
    /// added both here and there. The list also supplies the error text.
    /// </summary>
    private static readonly string[] ServiceKeys =
        ["bundleApi", "apiHost", "contentHost", "analyticsEndpoint", "identityPoolId", "beaconId", "region", "analyticsLogging", "keepInstallId", "productPageHost"];

    private void ReadServices(JsonObject o, string source)
    {
        foreach (var (key, _) in o)
            if (Array.IndexOf(ServiceKeys, key) < 0) throw new SettingsException($"{source}: \"services\" has an unknown entry \"{key}\" (known: {string.Join(", ", ServiceKeys)})");
        var d = new ShellServiceSettings();
        // The ! marks rest on Url returning null only when the fallback itself is null.
        Services = new ShellServiceSettings
        {
            BundleApi = Url(o, "bundleApi", source, d.BundleApi),
            ApiHost = Url(o, "apiHost", source, d.ApiHost)!,
            ContentHost = Url(o, "contentHost", source, d.ContentHost)!,
            IdentityPoolId = Text(o, "identityPoolId", source, d.IdentityPoolId),
            BeaconId = Text(o, "beaconId", source, d.BeaconId),
            Region = Text(o, "region", source, d.Region),
            AnalyticsLogging = Flag(o, "analyticsLogging", source, d.AnalyticsLogging),
            KeepInstallId = Flag(o, "keepInstallId", source, d.KeepInstallId),
            ProductPageHost = Url(o, "productPageHost", source, d.ProductPageHost)!,
        };
        AnalyticsEndpoint = Url(o, "analyticsEndpoint", source, null);
    }

    /// <summary>
    /// Gives back the text as written, not the parsed Uri. A null fallback makes null mean "not
    /// set", as for analyticsEndpoint.
    /// </summary>
    private static string? Url(JsonObject o, string name, string source, string? fallback)
    {
        if (o[name] is null) return fallback;
        if (o[name] is JsonValue v && v.TryGetValue(out string? url)
            && Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return url;
        throw new SettingsException($"{source}: \"services\".\"{name}\" must be an http or https URL");
    }

    /// <summary>
    /// source and fallback are both strings, so swapping them at a call compiles and goes
    /// unnoticed.
    /// </summary>
    private static string Text(JsonObject o, string name, string source, string fallback)
    {
        if (o[name] is null) return fallback;
        if (o[name] is JsonValue v && v.TryGetValue(out string? text) && text.Length > 0) return text;
        throw new SettingsException($"{source}: \"services\".\"{name}\" must be a non-empty text");
    }

    private static bool Flag(JsonObject o, string name, string source, bool fallback)
    {
        if (o[name] is null) return fallback;
        if (o[name] is JsonValue v && v.TryGetValue(out bool flag)) return flag;
        throw new SettingsException($"{source}: \"{name}\" must be true or false");
    }

    private static int Size(JsonObject o, string name, int fallback, string source)
    {
        if (o[name] is null) return fallback;
        // A number with a fraction does not convert to int, so 720.5 throws rather than being
        // rounded; 120 and 8192 are both allowed.
        if (o[name] is JsonValue v && v.TryGetValue(out int n) && n is >= 120 and <= 8192) return n;
        throw new SettingsException($"{source}: \"{name}\" must be a whole number of pixels between 120 and 8192");
    }
}

public sealed class SettingsException(string message) : Exception(message);
