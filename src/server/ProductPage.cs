using System.Reflection;

namespace Kestrel.Server;

/// <summary>
/// The product page "/barkley" with a picture of each dog. Pictures come from the data folder's
/// pictures folder (one PNG per dog, named after it); without any there, the pictures built into
/// the server are shown.
/// </summary>
public static class ProductPage
{
    private const string ResourcePrefix = "Pages/";

    public static void Map(WebApplication app, ServerOptions options)
    {
        app.MapGet("/barkley", () => Results.Content(Html.Product(Dogs(options)), "text/html; charset=utf-8"));
        app.MapGet("/barkley/pictures/{name}", (string name) =>
        {
            var dog = Dogs(options).FirstOrDefault(d => d.FileName == name);
            if (dog is null) return Results.NotFound();
            return dog.Path is { } path ? Results.File(path, "image/png") : Results.Bytes(Embedded(dog.FileName)!, "image/png");
        });
    }

    public sealed record Dog(string Name, string FileName, string? Path);

    /// <summary>The dogs to show, in name order.</summary>
    public static IReadOnlyList<Dog> Dogs(ServerOptions options)
    {
        var files = Directory.Exists(options.PicturesDir)
            ? Directory.GetFiles(options.PicturesDir, "*.png").Where(f => !Path.GetFileName(f).StartsWith('.')).ToArray()
            : [];
        if (files.Length > 0)
            return files.Select(f => new Dog(DogName(f), Path.GetFileName(f), f)).OrderBy(d => d.Name, StringComparer.Ordinal).ToList();
        return typeof(ProductPage).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".png", StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..])
            .Select(f => new Dog(DogName(f), f, null)).OrderBy(d => d.Name, StringComparer.Ordinal).ToList();
    }

    private static string DogName(string file) => Path.GetFileNameWithoutExtension(file).Replace('_', ' ').Replace('-', ' ');

    private static byte[]? Embedded(string fileName)
    {
        using var s = typeof(ProductPage).Assembly.GetManifestResourceStream(ResourcePrefix + fileName);
        if (s is null) return null;
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
