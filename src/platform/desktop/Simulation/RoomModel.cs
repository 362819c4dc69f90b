using System.Numerics;
using Kestrel.Platform.AR;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Platform.Desktop.Simulation;

/// <summary>
/// The virtual room as data: floor, ceiling, four walls, a rug, a low table, a sofa, posters
/// and the shipping box whose top carries the tracked print and the drawing area. World space
/// with the floor at y = 0; the phone starts at the origin, 1.4 m up, the box 1.2 m ahead (+z).
/// How it is drawn is up to the renderer: every surface exposes its pose, size, kind, texture,
/// uv scale and layer.
/// </summary>
public sealed class RoomModel
{
    public const float Width = 5f;
    public const float Depth = 6f;
    public const float WallHeight = 2.6f;
    /// <summary>The room spans x −2.5…2.5 and z −1.5…4.5.</summary>
    public const float MinZ = -1.5f;
    public static readonly Vector3 BoxSize = BoxDescription.Standard.Size;
    public static readonly Vector3 BoxCenter = new(0f, BoxSize.Y * 0.5f, 1.2f);
    public static readonly Vector2 PrintSize = BoxDescription.Standard.PrintSize;
    public static readonly Vector2 DrawingAreaSize = BoxDescription.Standard.DrawingAreaSize;
    /// <summary>The print and the drawing area sit this far above the box top so they draw over it.</summary>
    public const float DecalLift = 0.001f;

    private static Vector3 PrintCenter(float topY) => new Vector3(BoxCenter.X, topY, BoxCenter.Z) + BoxDescription.Standard.PrintOffsetOnTop;

    private readonly List<RoomSurface> _surfaces = new();
    private readonly List<RoomPlaneGroup> _planeGroups = new();

    public IReadOnlyList<RoomSurface> Surfaces => _surfaces;
    public IReadOnlyList<RoomPlaneGroup> PlaneGroups => _planeGroups;

    public RoomSurface Floor { get; private set; } = null!;
    public RoomSurface BoxBody { get; private set; } = null!;
    public RoomSurface BoxPrint { get; private set; } = null!;
    public RoomSurface DrawingArea { get; private set; } = null!;

    /// <summary>Where the phone starts: 1.4 m above the floor.</summary>
    public static Vector3 StartCameraPosition => new(0f, 1.4f, 0f);

    /// <summary>The point the phone looks at when it starts: the middle of the box top.</summary>
    public static Vector3 StartLookTarget => BoxCenter + new Vector3(0, BoxSize.Y * 0.5f, 0);

    /// <summary>Inside of the walls, for keeping the phone in the room.</summary>
    public static Vector3 InteriorMin => new(-Width * 0.5f, 0f, MinZ);
    public static Vector3 InteriorMax => new(Width * 0.5f, WallHeight, MinZ + Depth);

    /// <summary>
    /// The pose image tracking reports for the print: its centre, up along the print's normal
    /// and forward towards the print's top edge.
    /// </summary>
    public Pose PrintPose => BoxPrint.Pose;

    /// <summary>The standard room.</summary>
    public static RoomModel CreateDefault()
    {
        var room = new RoomModel();
        room.Build();
        return room;
    }

    /// <summary>
    /// Paints every surface's texture on worker threads, one material at a time each; a host
    /// starts this before it opens its window and waits for it before the room is used.
    /// Surfaces sharing a material share its texture, named after the first of them.
    /// </summary>
    public Task PrepareTexturesAsync()
    {
        var firsts = _surfaces.Where(s => !s.HasTexture).GroupBy(s => s.Material).Select(g => g.First()).ToArray();
        return Task.Run(() => Parallel.ForEach(firsts, s => _ = s.Texture));
    }

    /// <summary>Nearest surface hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RoomHit hit)
    {
        hit = default;
        float best = maxDistance;
        RoomSurface? bestSurface = null;
        Vector3 bestNormal = default;
        Vector2 bestUv = default;
        bool bestOnPlane = false;
        var surfaces = _surfaces;
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (!surfaces[i].Raycast(ray, best, out float d, out var n, out var uv, out bool onPlane)) continue;
            best = d;
            bestSurface = surfaces[i];
            bestNormal = n;
            bestUv = uv;
            bestOnPlane = onPlane;
        }
        if (bestSurface is null) return false;
        hit = new RoomHit(ray.GetPoint(best), bestNormal, best, bestSurface.Id, bestSurface.Kind, OrientationOf(bestNormal),
            bestOnPlane ? bestSurface.PlaneGroup : -1, bestUv, bestSurface);
        return true;
    }

    /// <summary>True when nothing stands between the two points (the end surface itself excluded by a small margin).</summary>
    public bool IsVisible(Vector3 from, Vector3 to, float margin = 0.01f)
    {
        var delta = to - from;
        float dist = delta.Length();
        if (dist < 1e-5f) return true;
        return !Raycast(new Ray(from, delta), dist - margin, out _);
    }

    public RoomSurface? Find(string name) => _surfaces.Find(s => s.Name == name);

    public static SurfaceOrientation OrientationOf(Vector3 normal) => normal.Y switch
    {
        > 0.95f => SurfaceOrientation.HorizontalUp,
        < -0.95f => SurfaceOrientation.HorizontalDown,
        _ when MathF.Abs(normal.Y) < 0.05f => SurfaceOrientation.Vertical,
        _ => SurfaceOrientation.Slanted,
    };

    private void Build()
    {
        float halfW = Width * 0.5f, centreZ = MinZ + Depth * 0.5f, maxZ = MinZ + Depth;

        int floorPlane = AddPlaneGroup("Floor", MathX.Up, Vector3.Zero, PlaneAlignment.HorizontalUp);
        int boxTopPlane = AddPlaneGroup("Box top", MathX.Up, new Vector3(0, BoxSize.Y, 0), PlaneAlignment.HorizontalUp);
        int tablePlane = AddPlaneGroup("Table top", MathX.Up, new Vector3(0, 0.45f, 0), PlaneAlignment.HorizontalUp);
        int sofaPlane = AddPlaneGroup("Sofa seat", MathX.Up, new Vector3(0, 0.42f, 0), PlaneAlignment.HorizontalUp);

        // Floor and ceiling.
        Floor = AddQuad("Floor", SurfaceKind.Floor, new Vector3(0, 0, centreZ), Quaternion.Identity, new Vector2(Width, Depth),
            new SurfaceMaterial { BaseColor = new Color(0.62f, 0.44f, 0.28f), AccentColor = new Color(0.2f, 0.13f, 0.08f), Pattern = SurfacePattern.WoodPlanks, TextureWidth = 512, TextureHeight = 512, Seed = 11, FeatureDensity = 0.7f },
            new Vector2(Width / 1.25f, Depth / 1.25f), floorPlane);
        AddQuad("Ceiling", SurfaceKind.Ceiling, new Vector3(0, WallHeight, centreZ), MathX.LookRotation(MathX.Forward, MathX.Down), new Vector2(Width, Depth),
            new SurfaceMaterial { BaseColor = new Color(0.93f, 0.93f, 0.91f), Pattern = SurfacePattern.WallPaint, Seed = 12, FeatureDensity = 0.15f },
            new Vector2(Width / 1.5f, Depth / 1.5f), -1);

        // Walls, facing into the room; texture v runs up the wall.
        var paint = new Color(0.80f, 0.84f, 0.78f);
        AddWall("Wall South", new Vector3(0, WallHeight / 2, MinZ), MathX.Forward, Width, paint, 21);
        int north = AddWall("Wall North", new Vector3(0, WallHeight / 2, maxZ), MathX.Back, Width, paint, 22);
        int west = AddWall("Wall West", new Vector3(-halfW, WallHeight / 2, centreZ), MathX.Right, Depth, paint, 23);
        int east = AddWall("Wall East", new Vector3(halfW, WallHeight / 2, centreZ), MathX.Left, Depth, paint, 24);

        // Posters, a centimetre off their walls: close enough to count as part of the wall's plane.
        AddPoster("Poster Circles", new Vector3(1.2f, 1.55f, maxZ - 0.01f), MathX.Back, new Vector2(0.6f, 0.85f), SurfacePattern.PosterCircles, new Color(0.95f, 0.9f, 0.8f), 31, north);
        AddPoster("Poster Landscape", new Vector3(-halfW + 0.01f, 1.6f, 0.9f), MathX.Right, new Vector2(0.7f, 0.5f), SurfacePattern.PosterLandscape, new Color(0.3f, 0.45f, 0.35f), 32, west);
        AddPoster("Poster Blocks", new Vector3(halfW - 0.01f, 1.45f, 2.2f), MathX.Left, new Vector2(0.5f, 0.7f), SurfacePattern.PosterBlocks, Color.White, 33, east);

        // Rug with the low table on it, to the right of the box.
        AddQuad("Rug", SurfaceKind.Rug, new Vector3(1.2f, 0.004f, 2.6f), Quaternion.Identity, new Vector2(2.0f, 1.4f),
            new SurfaceMaterial { BaseColor = new Color(0.55f, 0.12f, 0.12f), AccentColor = new Color(0.16f, 0.22f, 0.42f), Pattern = SurfacePattern.Rug, TextureWidth = 512, TextureHeight = 360, Seed = 41, FeatureDensity = 0.9f },
            Vector2.One, floorPlane);
        var tableWood = new SurfaceMaterial { BaseColor = new Color(0.42f, 0.26f, 0.15f), AccentColor = new Color(0.25f, 0.14f, 0.07f), Pattern = SurfacePattern.WoodGrain, TextureWidth = 256, TextureHeight = 256, Seed = 51, FeatureDensity = 0.75f };
        var tableCentre = new Vector3(1.2f, 0.43f, 2.6f);
        var tableSize = new Vector3(1.0f, 0.04f, 0.55f);
        AddBox("Table Top", SurfaceKind.TableTop, tableCentre, Quaternion.Identity, tableSize, tableWood, Vector2.One, tablePlane);
        for (int i = 0; i < 4; i++)
        {
            float lx = (i % 2 == 0 ? -1 : 1) * (tableSize.X / 2 - 0.05f);
            float lz = (i / 2 == 0 ? -1 : 1) * (tableSize.Z / 2 - 0.05f);
            AddBox($"Table Leg {i + 1}", SurfaceKind.TableLeg, new Vector3(tableCentre.X + lx, 0.205f, tableCentre.Z + lz), Quaternion.Identity,
                new Vector3(0.04f, 0.41f, 0.04f), tableWood, new Vector2(0.2f, 1f), -1);
        }

        // Sofa against the west wall, facing into the room.
        var fabric = new SurfaceMaterial { BaseColor = new Color(0.25f, 0.38f, 0.52f), AccentColor = new Color(0.15f, 0.22f, 0.33f), Pattern = SurfacePattern.Fabric, TextureWidth = 256, TextureHeight = 256, Seed = 61, FeatureDensity = 0.55f };
        AddBox("Sofa Seat", SurfaceKind.Sofa, new Vector3(-2.05f, 0.21f, 2.6f), Quaternion.Identity, new Vector3(0.7f, 0.42f, 1.9f), fabric, new Vector2(2f, 4f), sofaPlane);
        AddBox("Sofa Back", SurfaceKind.Sofa, new Vector3(-2.36f, 0.45f, 2.6f), Quaternion.Identity, new Vector3(0.24f, 0.9f, 1.9f), fabric, new Vector2(1f, 4f), -1);
        AddBox("Sofa Arm Near", SurfaceKind.Sofa, new Vector3(-2.05f, 0.32f, 1.55f), Quaternion.Identity, new Vector3(0.7f, 0.64f, 0.2f), fabric, new Vector2(1.5f, 1.5f), -1);
        AddBox("Sofa Arm Far", SurfaceKind.Sofa, new Vector3(-2.05f, 0.32f, 3.65f), Quaternion.Identity, new Vector3(0.7f, 0.64f, 0.2f), fabric, new Vector2(1.5f, 1.5f), -1);

        // The shipping box: print on the left half of its top, drawing area on the right half.
        BoxBody = AddBox("Box", SurfaceKind.Box, BoxCenter, Quaternion.Identity, BoxSize,
            new SurfaceMaterial { BaseColor = new Color(0.72f, 0.55f, 0.36f), Pattern = SurfacePattern.Cardboard, TextureWidth = 256, TextureHeight = 256, Seed = 71, FeatureDensity = 0.5f },
            Vector2.One, boxTopPlane);
        float topY = BoxSize.Y + DecalLift;
        BoxPrint = AddQuad("Box Print", SurfaceKind.BoxPrint, PrintCenter(topY), Quaternion.Identity, PrintSize,
            new SurfaceMaterial { BaseColor = Color.White, AccentColor = new Color(0.96f, 0.45f, 0.05f), Pattern = SurfacePattern.BoxPrint, TextureWidth = 512, TextureHeight = 512, Seed = 81, FeatureDensity = 1f },
            Vector2.One, boxTopPlane);
        DrawingArea = AddQuad("Drawing Area", SurfaceKind.DrawingArea, PrintCenter(topY) + BoxDescription.Standard.DrawingAreaOffset, Quaternion.Identity, DrawingAreaSize,
            new SurfaceMaterial { BaseColor = new Color(0.97f, 0.96f, 0.92f), Pattern = SurfacePattern.Paper, TextureWidth = 480, TextureHeight = 640, Seed = 91, FeatureDensity = 0.35f },
            Vector2.One, boxTopPlane);
    }

    private int AddPlaneGroup(string name, Vector3 normal, Vector3 point, PlaneAlignment alignment)
    {
        _planeGroups.Add(new RoomPlaneGroup(_planeGroups.Count, name, normal, point, alignment));
        return _planeGroups.Count - 1;
    }

    private RoomSurface AddQuad(string name, SurfaceKind kind, Vector3 centre, Quaternion rotation, Vector2 size, SurfaceMaterial material, Vector2 uvScale, int planeGroup)
    {
        var s = new RoomSurface(_surfaces.Count, name, kind, SurfaceShape.Quad, new Pose(centre, rotation), new Vector3(size.X, 0, size.Y), material, uvScale, planeGroup);
        _surfaces.Add(s);
        return s;
    }

    private RoomSurface AddBox(string name, SurfaceKind kind, Vector3 centre, Quaternion rotation, Vector3 size, SurfaceMaterial material, Vector2 uvScale, int planeGroup)
    {
        var s = new RoomSurface(_surfaces.Count, name, kind, SurfaceShape.Box, new Pose(centre, rotation), size, material, uvScale, planeGroup);
        _surfaces.Add(s);
        return s;
    }

    /// <summary>An upright quad: normal <paramref name="inward"/>, local z up, so v runs up the wall.</summary>
    private static Quaternion Upright(Vector3 inward) => MathX.LookRotation(MathX.Up, inward);

    private int AddWall(string name, Vector3 centre, Vector3 inward, float length, Color paint, int seed)
    {
        int group = AddPlaneGroup(name, inward, centre, PlaneAlignment.Vertical);
        AddQuad(name, SurfaceKind.Wall, centre, Upright(inward), new Vector2(length, WallHeight),
            new SurfaceMaterial { BaseColor = paint, Pattern = SurfacePattern.WallPaint, TextureWidth = 256, TextureHeight = 256, Seed = seed, FeatureDensity = 0.3f },
            new Vector2(length / 1.3f, WallHeight / 1.3f), group);
        return group;
    }

    private void AddPoster(string name, Vector3 centre, Vector3 inward, Vector2 size, SurfacePattern pattern, Color baseColor, int seed, int wallGroup)
    {
        int h = 512;
        int w = (int)MathF.Round(h * size.X / size.Y);
        AddQuad(name, SurfaceKind.Poster, centre, Upright(inward), size,
            new SurfaceMaterial { BaseColor = baseColor, AccentColor = new Color(0.35f, 0.5f, 0.4f), Pattern = pattern, TextureWidth = w, TextureHeight = h, Seed = seed, FeatureDensity = 0.95f },
            Vector2.One, wallGroup);
    }
}
