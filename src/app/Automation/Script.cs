/*
 * Turns script text into a list of ScriptStep records for ScriptRunner to play. Load reads the
 * file and Parse walks the JSON list; ParseStep checks the kind, reads the shared timings, then
 * adds the fields that kind needs through the typed readers below it. Parsing finishes before a
 * step can run, so a mistake in the last step stops the script before the phone moves. An error in
 * a step throws a ScriptException that names it by position, counted from 1.
 */
using System.Numerics;
using System.Text.Json;

namespace Kestrel.App.Automation;

/// <summary>
/// A JSON list of steps, for example
/// <c>[{"do":"place","position":[0,1.4,-1.2],"lookAt":[0,0.3,0]},{"do":"waitLog","contains":"tracked","timeout":20}]</c>.
/// </summary>
public static class Script
{
    /// <summary>
    /// A new kind must be added here, in the switch of ParseStep and in ScriptRunner.Run; a kind
    /// known here alone parses with no fields of its own and fails when played.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        "wait", "place", "move", "turn", "orbit", "tap", "hold", "drag", "key", "tapNode", "holdNode", "drawing",
        "waitLog", "waitState", "screenshot", "windowScreenshot",
    ];

    public static IReadOnlyList<ScriptStep> Load(string file)
    {
        string text;
        try
        {
            // A device or a pipe named as the script is refused rather than read without end.
            text = Kestrel.Platform.IO.InputFile.ReadAllText(file, 16L * 1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot read script {file}: {e.Message}");
        }
        return Parse(text);
    }

    public static IReadOnlyList<ScriptStep> Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ScriptException($"script is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new ScriptException("a script is a JSON list of steps");
            var steps = new List<ScriptStep>();
            int i = 0;
            // The elements read from the document's memory and are unusable once it is disposed,
            // so the steps are built inside the using block; a lazy query returned from here would
            // throw.
            foreach (var e in doc.RootElement.EnumerateArray()) steps.Add(ParseStep(i++, e));
            return steps;
        }
    }

    private static ScriptStep ParseStep(int index, JsonElement e)
    {
        string where = $"step {index + 1}";
        if (e.ValueKind != JsonValueKind.Object) throw new ScriptException($"{where}: a step is an object with a \"do\" field");
        if (!e.TryGetProperty("do", out var kindEl) || kindEl.ValueKind != JsonValueKind.String)
            throw new ScriptException($"{where}: missing \"do\"");
        string kind = kindEl.GetString()!;
        if (!Kinds.Contains(kind)) throw new ScriptException($"{where}: unknown step \"{kind}\" (one of {string.Join(", ", Kinds)})");
        where = $"step {index + 1} ({kind})";

        // Both timings are read for each kind, so a bad "timeout" fails even a step that has no
        // use for it. Without "seconds", hold, holdNode, move, turn, orbit and drag last 1 second
        // and the rest get 0.
        var step = new ScriptStep(index, kind)
        {
            Timeout = Number(e, "timeout", where, 10, min: 0.01),
            Seconds = Number(e, "seconds", where, kind is "hold" or "holdNode" ? 1 : kind is "move" or "turn" or "orbit" or "drag" ? 1 : 0, min: 0),
        };
        // Each arm copies the step with its own fields filled in. "wait" reads "seconds" again
        // with a null fallback, which makes it required. "orbit" keeps its degrees in Yaw.
        // "drawing" prefers "sample" when both entries are given, and the cast cuts off a
        // fraction: 2.9 loads sample 2.
        return kind switch
        {
            "wait" => step with { Seconds = Number(e, "seconds", where, null, min: 0) },
            "place" => step with { Vector = Vec3(e, "position", where), Target = Vec3(e, "lookAt", where) },
            "move" => step with { Vector = Vec3(e, "by", where) },
            "turn" => step with { Yaw = (float)Number(e, "yaw", where, 0), Pitch = (float)Number(e, "pitch", where, 0) },
            "orbit" => step with { Target = Vec3(e, "around", where), Yaw = (float)Number(e, "degrees", where, null) },
            "tap" or "hold" => step with { Point = Vec2(e, "at", where) },
            "drag" => step with { Point = Vec2(e, "from", where), Point2 = Vec2(e, "to", where) },
            "key" => step with { Text = Str(e, "key", where) },
            "tapNode" => step with { Text = Str(e, "name", where) },
            // A hold may turn the phone while it lasts (a video of a moving view).
            "holdNode" => step with { Text = Str(e, "name", where), Yaw = (float)Number(e, "yaw", where, 0) },
            "drawing" => e.TryGetProperty("sample", out _)
                ? step with { Text = "sample", Number = (int)Number(e, "sample", where, null, min: 0) }
                : step with { Text = Str(e, "file", where) },
            "waitLog" => step with { Text = Str(e, "contains", where) },
            "waitState" => step with { Text = Str(e, "state", where) },
            "screenshot" or "windowScreenshot" => step with { Text = Str(e, "file", where) },
            _ => step,
        };
    }

    /// <summary>
    /// A null fallback makes the entry required; a fallback is returned without the min test.
    /// </summary>
    private static double Number(JsonElement e, string name, string where, double? fallback, double min = double.MinValue)
    {
        if (!e.TryGetProperty(name, out var v))
            return fallback ?? throw new ScriptException($"{where}: missing \"{name}\"");
        // A literal too large for a double, such as 1e999, reads as infinity, hence the finite
        // test. The kind is tested first because GetDouble throws on anything but a number.
        if (v.ValueKind != JsonValueKind.Number || !double.IsFinite(v.GetDouble()))
            throw new ScriptException($"{where}: \"{name}\" must be a number");
        double d = v.GetDouble();
        if (d < min) throw new ScriptException($"{where}: \"{name}\" must be at least {min}");
        return d;
    }

    private static string Str(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new ScriptException($"{where}: \"{name}\" must be a non-empty string");
        return v.GetString()!;
    }

    private static float[] Floats(JsonElement e, string name, string where, int count)
    {
        // The order matters: GetArrayLength throws on a value that is not an array. The count must
        // match exactly, so [0, 1.4] is refused for "position".
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count
            || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new ScriptException($"{where}: \"{name}\" must be a list of {count} numbers");
        return v.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
    }

    private static Vector3 Vec3(JsonElement e, string name, string where)
    {
        var f = Floats(e, name, where, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Vector2 Vec2(JsonElement e, string name, string where)
    {
        var f = Floats(e, name, where, 2);
        return new Vector2(f[0], f[1]);
    }
}
