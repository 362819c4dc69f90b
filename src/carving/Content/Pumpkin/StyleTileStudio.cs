using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Renders the picture of every style tile from the item's own model when the experience
/// starts: each hat, body accessory, trail, skin and light is made for a moment far below the
/// room on a layer only the studio camera sees, photographed against a clear background from
/// the front and a little above, and removed again. Body accessories, trails and skins are shown
/// on a plain pumpkin so they read as what they do to it; hats and lights are shown on their own.
/// </summary>
public sealed class StyleTileStudio : Component
{
    public CustomizationsHandler? customizationsHandler;
    /// <summary>The pumpkin's body and stem: the plain pumpkin the items are shown on is made of their meshes.</summary>
    public MeshRenderer? body;
    public MeshRenderer? stem;
    public StyleTilePicture[] tiles = [];
    public int studioLayer = CarvingLayers.Studio;
    public int size = 256;
    public float fillIntensity = 0.55f;
    public float fieldOfView = 30f;
    /// <summary>Far from everything the AR camera can see.</summary>
    public Vector3 studioPosition = new(0f, -300f, 0f);

    /// <summary>The usual view (an item's <see cref="StyleTileView"/> may ask for another): turned this far round from the front, looking down this much (degrees).</summary>
    public float yaw = 28f;
    public float pitch = 16f;
    public float trailPitch = 32f;

    /// <summary>How much larger a trail's bats, ghosts and sparkles are drawn than round the pumpkin.</summary>
    public const float TrailEnlargement = 2.2f;

    /// <summary>How much closer to the pumpkin the tile draws a trail than it flies.</summary>
    public const float TrailCloser = 0.9f;

    protected override void Start()
    {
        if (customizationsHandler is not { } handler || tiles.Length == 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var cameraNode = new Node("Tile Camera", Node) { Layer = studioLayer };
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.Enabled = false;
            c.cullingMask = 1 << studioLayer;
            c.clearFlags = CameraClearFlags.SolidColor;
            c.clearColor = new Color(0f, 0f, 0f, 0f);
            c.fieldOfView = fieldOfView;
            c.nearClipPlane = 0.02f;
            c.farClipPlane = 30f;
        });
        // A soft light from the camera, so sides the room's light leaves dark (wings seen from behind) still read.
        // It shines only while the pictures are taken: the frame's own render comes after Start.
        var fill = new Node("Tile Light", cameraNode).AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.intensity = fillIntensity;
        });
        var target = new RenderTexture(size, size) { Name = "style tile target" };
        int made = 0;
        foreach (var tile in tiles)
        {
            if (!tile.Alive() || Subject(handler, tile) is not { } subject) continue;
            subject.SetActive(true);
            SetLayer(subject, studioLayer);
            var view = subject.GetComponentInChildren<StyleTileView>();
            // A trail is seen from higher up, so its ring shows round the pumpkin rather than hidden behind it.
            float lookDown = tile.customizationType == CustomizationType.TrailAccessory ? trailPitch : pitch;
            Frame(cameraNode, camera, BoundsOf(subject), view?.yaw ?? yaw, view?.pitch ?? lookDown);
            camera.targetTexture = target;
            camera.Render();
            var picture = new Texture2D(size, size) { Name = $"{tile.customizationType} {tile.styleIndex} tile" };
            picture.ReadPixels(target, new PixelRect(0, 0, size, size));
            // Nothing reads a tile's picture again: once drawn, it lives on the GPU alone.
            picture.Apply(makeNoLongerReadable: true);
            tile.Show(new Sprite(picture));
            // Destruction waits for the frame's end; hidden at once, it stays out of the next pictures.
            subject.SetActive(false);
            Destroy(subject);
            made++;
        }
        fill.Enabled = false;
        target.Release();
        Destroy(cameraNode);
        Log.Info($"StyleTileStudio: {made} style pictures rendered in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    /// <summary>What a tile shows, made at the studio's position; null when the style has no model.</summary>
    private Node? Subject(CustomizationsHandler handler, StyleTilePicture tile)
    {
        int i = tile.styleIndex;
        switch (tile.customizationType)
        {
            case CustomizationType.HeadAccessory:
                return Item(handler.headAccessories.accessoriesTemplates, i, null);
            case CustomizationType.BodyAccessory:
                return Item(handler.bodyAccessories.accessoriesTemplates, i, PlainPumpkin(handler.exteriorStyle.defaultOuterMat, handler.stemStyle.defaultStemMat));
            case CustomizationType.TrailAccessory:
                return Item(handler.trailAccessories.accessoriesTemplates, i, PlainPumpkin(handler.exteriorStyle.defaultOuterMat, handler.stemStyle.defaultStemMat), TrailEnlargement);
            case CustomizationType.Exterior:
                if (i < 0 || i >= handler.exteriorStyle.exteriorStyleObjs.Length) return null;
                var stems = handler.stemStyle.stemMaterials;
                return PlainPumpkin(handler.exteriorStyle.exteriorStyleObjs[i].exteriorMaterial,
                    i < stems.Length && stems[i] is { } s ? s : handler.stemStyle.defaultStemMat);
            case CustomizationType.Interior:
                var lights = handler.interiorStyle.interiorStyleObj;
                return i >= 0 && i < lights.Length && lights[i].objTemplate is { } light ? Item([light], 0, null) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The item, on the plain pumpkin when one is given and the item is big enough to be seen on
    /// it; a small item (a bow tie) is shown close up on its own. Trails fly wide round the
    /// pumpkin, their bats, ghosts and sparkles small beside it: they are drawn larger and a little
    /// closer here, else a tile shows them as specks.
    /// </summary>
    private Node? Item(Node[] templates, int index, Node? on, float enlarge = 1f)
    {
        if (index < 0 || index >= templates.Length)
        {
            if (on is not null) Destroy(on);
            return null;
        }
        var root = on ?? new Node("Tile Subject") { Position = studioPosition };
        var item = Node.Instantiate(templates[index], root);
        item.SetActive(true);
        if (enlarge != 1f)
            foreach (var part in item.Children)
            {
                part.LocalScale *= enlarge;
                part.LocalPosition *= TrailCloser;
            }
        if (on is not null && on.Find("Body") is { } pumpkin)
        {
            var size = BoundsOf(item).Size;
            var pumpkinSize = BoundsOf(pumpkin).Size;
            if (MathF.Max(size.X, size.Y) < 0.5f * pumpkinSize.X)
            {
                pumpkin.SetActive(false);
                on.Find("Stem")?.SetActive(false);
            }
        }
        return root;
    }

    /// <summary>An uncarved pumpkin in body units, the pumpkin's own meshes in the given materials.</summary>
    private Node? PlainPumpkin(Material? skin, Material? stemMaterial)
    {
        if (body?.Mesh is not { } bodyMesh || skin is null) return null;
        var root = new Node("Tile Subject") { Position = studioPosition };
        var bodyNode = new Node("Body", root);
        bodyNode.AddComponent<MeshFilter>(f => f.mesh = bodyMesh);
        bodyNode.AddComponent<MeshRenderer>(r => r.sharedMaterials = [skin]);
        if (stem?.Mesh is { } stemMesh && stemMaterial is not null)
        {
            var n = new Node("Stem", root)
            {
                LocalPosition = stem.Node.LocalPosition,
                LocalRotation = stem.Node.LocalRotation,
                LocalScale = stem.Node.LocalScale,
            };
            n.AddComponent<MeshFilter>(f => f.mesh = stemMesh);
            n.AddComponent<MeshRenderer>(r => r.sharedMaterials = [stemMaterial]);
        }
        return root;
    }

    /// <summary>Points the camera at the subject from the front (the pumpkin faces −z) so that it fills the picture.</summary>
    private static void Frame(Node cameraNode, Camera camera, Bounds bounds, float yawDegrees, float pitchDegrees)
    {
        float y = yawDegrees * MathF.PI / 180f, p = pitchDegrees * MathF.PI / 180f;
        var back = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
        var forward = -back;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // The box's half sizes across and along the view, from its eight corners.
        float across = 0f, along = 0f;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1) * bounds.Extents;
            across = MathF.Max(across, MathF.Max(MathF.Abs(Vector3.Dot(corner, right)), MathF.Abs(Vector3.Dot(corner, up))));
            along = MathF.Max(along, MathF.Abs(Vector3.Dot(corner, forward)));
        }
        float half = camera.fieldOfView * 0.5f * MathF.PI / 180f;
        // A little room round the edges, so nothing touches the tile's rim.
        float distance = across * 1.08f / MathF.Tan(half) + along;
        cameraNode.Position = bounds.Center + back * distance;
        cameraNode.LookAt(bounds.Center);
    }

    private static Bounds BoundsOf(Node subject)
    {
        // Only what is shown: a pumpkin left out of a close-up does not count.
        var renderers = subject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Node.ActiveInHierarchy).ToList();
        if (renderers.Count == 0) return new Bounds(subject.Position, Vector3.One);
        var b = renderers[0].bounds;
        foreach (var r in renderers) b.Encapsulate(r.bounds);
        return b;
    }

    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }
}
