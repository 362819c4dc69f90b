using System.Numerics;
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Pumpkin;
using Kestrel.Integration.Tests.Rendering;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Integration.Tests.Pumpkin;

[Collection(DisplayCollection.Name)]
public sealed class StyleTilePictureTests(DisplayFixture display)
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("KESTREL_PUMPKIN_SHOTS");

    [DisplayFact]
    public void Every_style_tile_shows_its_own_item_rendered_whole_in_place_of_the_swatch() => display.WithStage((host, stage) =>
    {
        using var painting = new UiPainting(host);
        // Lit as the main scene lights AR content.
        new Node("Sun", stage) { LocalEulerAngles = new Vector3(50f, -30f, 0f) }.AddComponent<Light>(l => l.type = LightType.Directional);
        var parts = PumpkinContent.Build(stage);
        parts.Setup.SetActive(false);
        var canvas = UIFactory.Canvas("Canvas", parent: stage);
        var wall = CustomizationContent.BuildTray(canvas, parts.Selection);
        var tiles = canvas.GetComponentsInChildren<StyleTilePicture>(includeInactive: true);
        new Node("Tile Studio", stage).AddComponent<StyleTileStudio>(s =>
        {
            s.customizationsHandler = parts.Customizations;
            s.body = parts.Body;
            s.stem = parts.Stem;
            s.tiles = [.. tiles];
        });
        // The tray stays hidden for the first frame: a picture keeps its pixels only until it is first drawn.
        canvas.SetActive(false);
        host.RunFrame(1.0 / 60.0);

        // One picture per style of every kind; the "None" tiles keep their cross.
        int styles = PumpkinCatalog.HeadAccessories.Length + PumpkinCatalog.BodyAccessories.Length + PumpkinCatalog.TrailAccessories.Length
            + PumpkinCatalog.Exteriors.Length + PumpkinCatalog.Interiors.Length;
        Assert.Equal(styles, tiles.Count);
        foreach (var tile in tiles)
        {
            string what = $"{tile.customizationType} {tile.styleIndex}";
            Assert.True(tile.Node.ActiveSelf, $"{what}: picture not shown");
            Assert.False(tile.swatch!.ActiveSelf, $"{what}: swatch still shown");
            var picture = tile.picture!.sprite!.Texture;
            Save(picture, $"tile-{tile.customizationType}-{tile.styleIndex}");
            var (covered, edge) = Coverage(picture);
            // The item fills a good part of the picture and is framed whole: nothing touches the border.
            Assert.True(covered > 0.08, $"{what}: only {covered:P0} of the picture is the item");
            Assert.True(edge == 0, $"{what}: {edge} item pixels on the picture's border (cut off)");
        }
        // Within each kind every picture differs from the others (each shows its own item).
        foreach (var kind in tiles.GroupBy(t => t.customizationType))
        {
            var pictures = kind.Select(t => t.picture!.sprite!.Texture).ToArray();
            for (int a = 0; a < pictures.Length; a++)
                for (int b = a + 1; b < pictures.Length; b++)
                {
                    double differing = Differing(pictures[a], pictures[b]);
                    Assert.True(differing > 0.03, $"{kind.Key}: pictures {a} and {b} look the same ({differing:P1} of the pixels differ)");
                }
        }

        canvas.SetActive(true);
        wall.ShowWall(true, true);
        var bar = canvas.GetComponentsInChildren<CustomizationTypeSelection>(includeInactive: true)[0];
        foreach (var type in new[] { CustomizationType.HeadAccessory, CustomizationType.BodyAccessory, CustomizationType.Exterior, CustomizationType.Interior, CustomizationType.TrailAccessory })
        {
            bar.ChangeTabSelection(type);
            for (int i = 0; i < 30; i++) host.RunFrame(1.0 / 60.0);
            Save(host.CaptureScreen(), $"tiles-{type}");
        }
        // Drawn once, a picture keeps only its GPU copy (read above while it still had its pixels);
        // every tab was shown, so in each some pictures were drawn (those scrolled out of view were not).
        foreach (var kind in tiles.GroupBy(t => t.customizationType))
            Assert.True(kind.Any(t => !t.picture!.sprite!.Texture.IsReadable), $"{kind.Key}: every picture still holds its pixels after the tab was shown");
    });

    /// <summary>Share of the picture the item covers, and how many item pixels lie on its outermost ring.</summary>
    private static (double Covered, int Edge) Coverage(Texture2D picture)
    {
        int covered = 0, edge = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                if (picture.GetPixel32(x, y).a < 128) continue;
                covered++;
                if (x == 0 || y == 0 || x == picture.Width - 1 || y == picture.Height - 1) edge++;
            }
        return ((double)covered / (picture.Width * picture.Height), edge);
    }

    /// <summary>Share of the pixels that clearly differ between two pictures (colour over the clear background).</summary>
    private static double Differing(Texture2D a, Texture2D b)
    {
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel32(x, y);
                var q = b.GetPixel32(x, y);
                int d = Math.Abs(p.r * p.a - q.r * q.a) + Math.Abs(p.g * p.a - q.g * q.a) + Math.Abs(p.b * p.a - q.b * q.a);
                if (d > 60 * 255) differing++;
            }
        return (double)differing / (a.Width * a.Height);
    }

    private static void Save(Texture2D shot, string name)
    {
        if (ShotFolder is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, $"pumpkin-{name}.png"), shot.EncodeToPNG());
    }
}
