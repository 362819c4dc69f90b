/*
 * Gives the bundle readers typed access to JSON fields and the writers matching number lists.
 * Parse produces the root element, OnlyKeys establishes that an element is an object with known
 * fields, and the getters then fetch single values. The getters share one rule: a missing field
 * takes the fallback, while a present field of the wrong kind, JSON null included, throws.
 * Vector3, Quaternion and Color build on Numbers.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrel.Platform.Rendering;

namespace Kestrel.Shell.Bundles;

/// <summary>Strict reading of the small JSON values bundles use; every mistake is a <see cref="BundleException"/> naming where.</summary>
internal static class BundleJson
{
    public static JsonElement Parse(byte[] data, string path)
    {
        try
        {
            // Allows nesting up to 256 levels, above the reader's default of 64; anything deeper
            // ends as a JsonException and so as a BundleException.
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 256 });
            // The clone outlives doc, which is disposed on return; without it the caller's first
            // access would throw.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new BundleException($"'{path}' is not valid JSON: {GltfMeshCodec.FirstLine(e.Message)}", e);
        }
    }

    /// <summary>
    /// Call this before the getters: TryGetProperty throws InvalidOperationException on anything
    /// but an object. Names must match in case.
    /// </summary>
    public static void OnlyKeys(JsonElement e, string where, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleException($"{where} is not a JSON object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) throw new BundleException($"{where} has an unknown field '{p.Name}'");
    }

    /// <summary>
    /// Without a fallback the field is required.
    /// </summary>
    public static string String(JsonElement e, string key, string where, string? fallback = null)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback ?? throw new BundleException($"{where} has no '{key}'");
        if (v.ValueKind != JsonValueKind.String) throw new BundleException($"{where}: '{key}' is not a text");
        return v.GetString()!;
    }

    public static float Float(JsonElement e, string key, string where, float fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // TryGetSingle turns an oversized number such as 1e39 into infinity and still succeeds,
        // hence the IsFinite test.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new BundleException($"{where}: '{key}' is not a number");
        return f;
    }

    public static int Int(JsonElement e, string key, string where, int fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // Refuses fractions such as 1.5 and values outside the 32-bit range such as 3000000000.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new BundleException($"{where}: '{key}' is not a whole number");
        return i;
    }

    public static bool Bool(JsonElement e, string key, string where, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BundleException($"{where}: '{key}' is not true or false"),
        };
    }

    /// <summary>
    /// The fallback is returned as given, so the caller must pass one with count elements. The
    /// length test also keeps result[i] within bounds.
    /// </summary>
    public static float[] Numbers(JsonElement e, string key, string where, int count, float[] fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new BundleException($"{where}: '{key}' is not a list of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out result[i]) || !float.IsFinite(result[i])) throw new BundleException($"{where}: '{key}' is not a list of {count} numbers");
            i++;
        }
        return result;
    }

    public static Vector3 Vector3(JsonElement e, string key, string where, Vector3 fallback)
    {
        var n = Numbers(e, key, where, 3, [fallback.X, fallback.Y, fallback.Z]);
        return new Vector3(n[0], n[1], n[2]);
    }

    public static Quaternion Quaternion(JsonElement e, string key, string where)
    {
        var n = Numbers(e, key, where, 4, [0, 0, 0, 1]);
        var q = new Quaternion(n[0], n[1], n[2], n[3]);
        // A length near zero gives no direction to normalize. Other lengths are accepted: [0, 0,
        // 0, 2] becomes [0, 0, 0, 1], the same as the fallback for a missing field.
        if (q.Length() < 1e-6f) throw new BundleException($"{where}: '{key}' is not a rotation");
        return System.Numerics.Quaternion.Normalize(q);
    }

    public static Color Color(JsonElement e, string key, string where, Color fallback)
    {
        var n = Numbers(e, key, where, 4, [fallback.r, fallback.g, fallback.b, fallback.a]);
        return new Color(n[0], n[1], n[2], n[3]);
    }

    /// <summary>
    /// The element order here must match the order in which Vector3, Quaternion and Color read
    /// their numbers.
    /// </summary>
    public static JsonArray Array3(Vector3 v) => [v.X, v.Y, v.Z];
    public static JsonArray Array4(Quaternion q) => [q.X, q.Y, q.Z, q.W];
    public static JsonArray Array4(Color c) => [c.r, c.g, c.b, c.a];

    /// <summary>
    /// Independent of the machine's culture and exact enough to parse back to the same float: 0.5
    /// gives "0.5" even where the decimal sign is a comma.
    /// </summary>
    public static string Invariant(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
