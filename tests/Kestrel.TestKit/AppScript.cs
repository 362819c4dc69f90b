using System.Text.Json.Nodes;

namespace Kestrel.TestKit;

/// <summary>
/// Builds the JSON scripts integration tests hand to the application with <c>--script</c>: a
/// stored script as a list of steps to cut and extend, single steps, and the file to pass.
/// </summary>
public static class AppScript
{
    /// <summary>The steps of a script file.</summary>
    public static JsonArray Load(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsArray();

    /// <summary>One step: <c>{"do": kind, key: value, …}</c>.</summary>
    public static JsonObject Step(string kind, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["do"] = kind };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>Appends copies of <paramref name="more"/> to <paramref name="steps"/>.</summary>
    public static JsonArray AppendSteps(this JsonArray steps, params JsonNode[] more)
    {
        foreach (var step in more) steps.Add(step.DeepClone());
        return steps;
    }

    /// <summary>Writes the steps as "play.json" in <paramref name="dir"/> and gives its path.</summary>
    public static string Write(JsonArray steps, string dir)
    {
        var file = Path.Combine(dir, "play.json");
        File.WriteAllText(file, steps.ToJsonString());
        return file;
    }

    /// <summary>
    /// Mean absolute difference per channel between two RGB pictures of the same size, over the
    /// middle of the screen (where a preview's stage is), every second pixel.
    /// </summary>
    public static double StageDifference(byte[] a, byte[] b, int width, int height)
    {
        if (a.Length != b.Length || a.Length < width * height * 3) throw new ArgumentException("The pictures differ in size.");
        long sum = 0, n = 0;
        for (int y = height / 5; y < height * 4 / 5; y += 2)
            for (int x = width / 6; x < width * 5 / 6; x += 2)
            {
                int i = (y * width + x) * 3;
                for (int c = 0; c < 3; c++, n++) sum += Math.Abs(a[i + c] - b[i + c]);
            }
        return (double)sum / n;
    }
}
