/*
 * Pins down the simulated room that the device looks at: its ray casts, layout and textures. Ray
 * tests compare hits with known spots in the default room, and layout tests compare surfaces with
 * the RoomModel constants. Texture tests cover first use, sharing by material, restoring after
 * painting and preparation on workers. Textures come into being when they are first read, so the
 * order of reads matters in those tests.
 */
using System.Numerics;
using Kestrel.Platform.Desktop.Simulation;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Tests.Simulation;

public class RoomModelTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so painting on a texture or
    /// triggering its creation in one test does not reach another.
    /// </summary>
    private readonly RoomModel _room = RoomModel.CreateDefault();

    /// <summary>
    /// The last column names the plane group that the hit belongs to. Several surfaces can share
    /// one: the print, the drawing area and the rim all count as "Box top", and the rug belongs to
    /// "Floor". Null stands for a surface outside any group, such as the box's sides or the
    /// ceiling.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, SurfaceKind, SurfaceOrientation, string?> Rays => new()
    {
        // name, origin, direction, kind hit, orientation, plane group name
        { "print from above", new(-0.1f, 1.4f, 1.2f), MathX.Down, SurfaceKind.BoxPrint, SurfaceOrientation.HorizontalUp, "Box top" },
        { "drawing area from above", new(0.1f, 1.4f, 1.2f), MathX.Down, SurfaceKind.DrawingArea, SurfaceOrientation.HorizontalUp, "Box top" },
        { "box top rim", new(0.19f, 1.4f, 1.06f), MathX.Down, SurfaceKind.Box, SurfaceOrientation.HorizontalUp, "Box top" },
        { "box front side", new(0f, 0.15f, 0f), MathX.Forward, SurfaceKind.Box, SurfaceOrientation.Vertical, null },
        { "bare floor", new(0f, 1.4f, 0f), MathX.Down, SurfaceKind.Floor, SurfaceOrientation.HorizontalUp, "Floor" },
        { "rug", new(0.5f, 1.4f, 2.2f), MathX.Down, SurfaceKind.Rug, SurfaceOrientation.HorizontalUp, "Floor" },
        { "table top", new(1.2f, 1.4f, 2.6f), MathX.Down, SurfaceKind.TableTop, SurfaceOrientation.HorizontalUp, "Table top" },
        { "sofa seat", new(-1.9f, 1.4f, 2.6f), MathX.Down, SurfaceKind.Sofa, SurfaceOrientation.HorizontalUp, "Sofa seat" },
        { "ceiling", new(0f, 1.4f, 0f), MathX.Up, SurfaceKind.Ceiling, SurfaceOrientation.HorizontalDown, null },
        { "south wall", new(0f, 1.4f, 0f), MathX.Back, SurfaceKind.Wall, SurfaceOrientation.Vertical, "Wall South" },
        { "poster on the west wall", new(0f, 1.6f, 0.9f), MathX.Left, SurfaceKind.Poster, SurfaceOrientation.Vertical, "Wall West" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_the_nearest_surface_with_its_kind_orientation_and_plane(string name, Vector3 origin, Vector3 direction,
        SurfaceKind kind, SurfaceOrientation orientation, string? group)
    {
        Assert.True(_room.Raycast(new Ray(origin, direction), 20f, out var hit), name);
        Assert.Equal(kind, hit.Kind);
        Assert.Equal(orientation, hit.Orientation);
        // A negative PlaneGroup means no group, so it is turned into null before it could be used
        // as an index.
        Assert.Equal(group, hit.PlaneGroup >= 0 ? _room.PlaneGroups[hit.PlaneGroup].Name : null);
        Assert.Equal(hit.Distance, Vector3.Distance(origin, hit.Point), 3);
        Assert.True(Vector3.Dot(hit.Normal, direction) < 0, "the normal faces the ray");
        // SurfaceId is the index into Surfaces; reordering that list without renumbering breaks
        // this link.
        Assert.Same(_room.Surfaces[hit.SurfaceId], hit.Surface);
    }

    [Fact]
    public void Hits_report_where_on_the_face_they_landed_and_respect_the_distance_limit()
    {
        var centre = _room.BoxPrint.Pose.Position;
        Assert.True(_room.Raycast(new Ray(centre + new Vector3(0, 1, 0), MathX.Down), 5f, out var hit));
        // The ray drops on the centre of the print, so both texture coordinates must be one half.
        Assert.Equal(0.5f, hit.TextureCoord.X, 3);
        Assert.Equal(0.5f, hit.TextureCoord.Y, 3);
        Assert.Equal(RoomModel.BoxSize.Y + RoomModel.DecalLift, hit.Point.Y, 4);

        // A corner of the drawing area: u along +x, v along +z.
        var da = _room.DrawingArea;
        // Offsets are fractions of the size measured from the centre, and texture coordinates
        // start at an edge: u = 0.5 + 0.4 = 0.9 and v = 0.5 - 0.4 = 0.1. Unequal values would
        // expose swapped or flipped axes.
        var corner = da.Pose.Position + new Vector3(da.Size.X * 0.4f, 0, da.Size.Z * -0.4f);
        Assert.True(_room.Raycast(new Ray(corner + MathX.Up, MathX.Down), 5f, out hit));
        Assert.Equal(0.9f, hit.TextureCoord.X, 3);
        Assert.Equal(0.1f, hit.TextureCoord.Y, 3);

        // The floor is 1.4 below the origin, beyond the limit of 1.0, so the ray must report a
        // miss.
        Assert.False(_room.Raycast(new Ray(new Vector3(0, 1.4f, 0), MathX.Down), 1.0f, out _));
        // Quads are one-sided: from behind the floor nothing is hit before the ceiling's back.
        Assert.False(_room.Raycast(new Ray(new Vector3(0, -1f, 0), MathX.Up), 3f, out _));
    }

    [Fact]
    public void Layout_puts_the_box_ahead_of_the_start_and_splits_its_top_between_print_and_drawing()
    {
        Assert.Equal(1.2f, RoomModel.BoxCenter.Z - RoomModel.StartCameraPosition.Z, 3);
        var top = RoomModel.BoxSize.Y;
        foreach (var s in new[] { _room.BoxPrint, _room.DrawingArea })
        {
            Assert.Equal(top, s.Pose.Position.Y, 2);
            // Centre offset plus half the width is how far the surface reaches from the middle of
            // the box. A print 0.2 wide and 0.1 off centre reaches 0.2, which must not exceed half
            // the box width. The 1e-4 absorbs rounding.
            Assert.True(Math.Abs(s.Pose.Position.X - RoomModel.BoxCenter.X) + s.Size.X / 2 <= RoomModel.BoxSize.X / 2 + 1e-4, s.Name);
            Assert.Equal(Layers.Room, s.Layer);
        }
        Assert.True(_room.BoxPrint.Pose.Position.X < RoomModel.BoxCenter.X && _room.DrawingArea.Pose.Position.X > RoomModel.BoxCenter.X);
        Assert.Equal(4, _room.Surfaces.Count(s => s.Kind == SurfaceKind.Wall));
        Assert.InRange(_room.Surfaces.Count(s => s.Kind == SurfaceKind.Poster), 2, 3);
    }

    [Fact]
    public void Print_is_high_contrast_and_the_drawing_area_starts_as_blank_paper()
    {
        var print = Luminances(_room.BoxPrint.Texture);
        // More than a fifth of the pixels must be near black and more than a tenth near white, so
        // an evenly grey print fails both checks.
        Assert.True(print.Count(l => l < 0.15f) > print.Length / 5, "plenty of black");
        Assert.True(print.Count(l => l > 0.85f) > print.Length / 10, "plenty of white");

        var paper = _room.DrawingArea.Texture;
        var blank = Luminances(paper);
        // The paper may have a faint grain: luminance from 0.90 to 0.95 passes, while 0.88 to 0.95
        // spreads by 0.07 and fails.
        Assert.True(blank.Min() > 0.85f && blank.Max() - blank.Min() < 0.06f, "blank paper");

        // Paint on it, then restore it.
        paper.SetPixel32(10, 10, new Color32(0, 0, 0, 255));
        paper.Apply();
        _room.DrawingArea.RestoreTexture();
        // Reads the texture object fetched before painting, so restoring has to repaint it in
        // place; swapping in a new texture would leave the black pixel here. One such pixel is
        // enough to pull the minimum down.
        Assert.True(Luminances(paper).Min() > 0.85f);
    }

    [Fact]
    public void Textures_are_generated_once_on_demand_and_shared_by_surfaces_of_one_material()
    {
        var legs = _room.Surfaces.Where(s => s.Kind == SurfaceKind.TableLeg).ToList();
        // Must run before Texture is read, because that read creates the texture.
        Assert.All(legs, l => Assert.False(l.HasTexture));
        var first = legs[0].Texture;
        Assert.All(legs, l => Assert.Same(first, l.Texture));
        // The table top has the same material as its legs, so it gets the texture that the first
        // leg created.
        Assert.Same(first, _room.Find("Table Top")!.Texture);
        Assert.Equal(TextureWrapMode.Repeat, _room.Floor.Texture.WrapMode);
        Assert.True(_room.Floor.UvScale.X > 1f, "the floor texture repeats");
    }

    private static float[] Luminances(Texture2D t) => t.GetPixels().Select(c => c.Grayscale).ToArray();

    [Fact]
    public async Task Textures_painted_ahead_on_workers_match_those_painted_on_first_use_and_are_shared_by_material()
    {
        var ahead = RoomModel.CreateDefault();
        await ahead.PrepareTexturesAsync();
        // Picks the first material used by more than one surface. First throws if there is none,
        // so the test cannot pass without checking anything.
        var shared = ahead.Surfaces.GroupBy(s => s.Material).First(g => g.Count() > 1).ToArray();
        Assert.All(shared, s => Assert.Same(shared[0].Texture, s.Texture));
        for (int i = 0; i < ahead.Surfaces.Count; i++)
        {
            var prepared = ahead.Surfaces[i];
            Assert.True(prepared.HasTexture, prepared.Name);
            // Both rooms come from CreateDefault and list their surfaces in the same order, so an
            // index pairs them. Reading Texture here paints on this thread, and equal pixels
            // require painting to be repeatable and independent of thread order.
            var onFirstUse = _room.Surfaces[i].Texture;
            Assert.Equal(onFirstUse.Name, prepared.Texture.Name);
            Assert.True(onFirstUse.Pixels.SequenceEqual(prepared.Texture.Pixels), prepared.Name);
        }
    }
}
