using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Selection;

/// <summary>
/// Renders each dog's selection picture from its own model before the grid is built: the dog is
/// made for a moment far below the room on a layer only the portrait camera sees, photographed
/// against a clear background, and removed again.
/// </summary>
public sealed class DogPortraitStudio : Component
{
    public DogPortrait[] portraits = Array.Empty<DogPortrait>();
    public int portraitLayer = 13;
    public int size = 256;
    public float fieldOfView = 32f;
    /// <summary>Far from everything the AR camera can see.</summary>
    public Vector3 studioPosition = new(0f, -200f, 0f);

    protected override void Start()
    {
        if (portraits.Length == 0) return;
        var cameraNode = new Node("Portrait Camera", Node) { Layer = portraitLayer };
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.Enabled = false;
            c.cullingMask = 1 << portraitLayer;
            c.clearFlags = CameraClearFlags.SolidColor;
            c.clearColor = new Color(0f, 0f, 0f, 0f);
            c.fieldOfView = fieldOfView;
            c.nearClipPlane = 0.02f;
            c.farClipPlane = 20f;
        });
        var target = new RenderTexture(size, size) { Name = "portrait target" };
        int made = 0;
        foreach (var portrait in portraits)
        {
            if (portrait.dog?.dogTemplate is not { } template) continue;
            var dog = Node.Instantiate(template, studioPosition, Quaternion.Identity);
            dog.SetActive(true);
            SetLayer(dog, portraitLayer);
            cameraNode.Position = dog.TransformPoint(portrait.eye);
            cameraNode.LookAt(dog.TransformPoint(portrait.target));
            camera.targetTexture = target;
            camera.Render();
            var picture = new Texture2D(size, size) { Name = portrait.dog.dogUIData.dogName + " portrait" };
            picture.ReadPixels(target, new PixelRect(0, 0, size, size));
            picture.Apply();
            portrait.dog.dogUIData.dogIcon = new Sprite(picture);
            // The discover panel shows the same portrait unless content gave the dog a picture of its own.
            portrait.dog.dogUIData.dogDiscover ??= portrait.dog.dogUIData.dogIcon;
            // Destruction waits for the frame's end; hidden at once, it stays out of the next portraits.
            dog.SetActive(false);
            Destroy(dog);
            made++;
        }
        target.Release();
        Destroy(cameraNode);
        Log.Info($"DogPortraitStudio: {made} dog pictures rendered");
    }

    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }
}
