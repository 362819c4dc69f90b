/*
 * Lays out the scan's nodes in the print's local frame, in metres. Build makes a set-up node and,
 * under it, an area node moved to the drawing area; the frame, the corner markers and the mask
 * plane are children of that area, so they move with it. Bar makes each strip of the frame.
 * ScanContent shows and hides the frame alone and passes the markers to the capture constraints.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Scan;

/// <summary>Builds the scan's 3D set-up on the drawing area, placed relative to the print.</summary>
public static class ScanGuideBuilder
{
    private static readonly Color Accent = new(1f, 0.55f, 0.1f, 1f);

    public static ScanGuide Build(Node? parent, DrawingAreaLayout layout)
    {
        var setup = new Node("Scan Constraints Setup", parent);
        var area = new Node("Drawing Area", setup) { LocalPosition = layout.offset + new Vector3(0, layout.lift, 0) };
        float w = layout.size.X, d = layout.size.Y;

        var frame = new Node("Scan Guide Frame", area) { Layer = Layers.NoCapture };
        var frameMaterial = new Material(ShaderNames.Unlit) { color = Accent };
        // Arms are 30% of the shorter side, so two on one edge cover at most 60% of it and never
        // meet.
        float arm = Math.Min(w, d) * 0.3f, bar = 0.006f;
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var corner = new Vector3(sx * w * 0.5f, 0, sz * d * 0.5f);
            // The centre is pulled half an arm inwards so the bar's outer end lies on the corner:
            // with w = 0.2, arm = 0.03 and sx = 1 it is centred at 0.085 and spans 0.07 to 0.1.
            Bar(frame, corner + new Vector3(-sx * arm * 0.5f, 0, 0), new Vector3(arm, 0.002f, bar), frameMaterial);
            Bar(frame, corner + new Vector3(0, 0, -sz * arm * 0.5f), new Vector3(bar, 0.002f, arm), frameMaterial);
        }
        // A faint outline along the whole sheet.
        var outline = new Material(ShaderNames.Unlit) { color = new Color(1f, 1f, 1f, 1f) };
        Bar(frame, new Vector3(0, 0, d * 0.5f), new Vector3(w, 0.001f, 0.0015f), outline);
        Bar(frame, new Vector3(0, 0, -d * 0.5f), new Vector3(w, 0.001f, 0.0015f), outline);
        Bar(frame, new Vector3(w * 0.5f, 0, 0), new Vector3(0.0015f, 0.001f, d), outline);
        Bar(frame, new Vector3(-w * 0.5f, 0, 0), new Vector3(0.0015f, 0.001f, d), outline);

        // The marker hangs under the area but its dot under the frame: hiding the frame hides the
        // dot while the marker stays active to be measured.
        Node Marker(string name, float x, float z)
        {
            var marker = new Node(name, area) { LocalPosition = new Vector3(x, 0, z) };
            var dot = new Node("Marker Dot", frame) { Layer = Layers.NoCapture, LocalPosition = new Vector3(x, 0.001f, z) };
            dot.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Cylinder(0.006f, 0.002f, 16));
            dot.AddComponent<MeshRenderer>(r => r.sharedMaterials = [frameMaterial]);
            return marker;
        }
        var topLeft = Marker("topLeft", -w * 0.5f, d * 0.5f);
        var topRight = Marker("topRight", w * 0.5f, d * 0.5f);
        var bottomLeft = Marker("bottomLeft", -w * 0.5f, -d * 0.5f);
        var bottomRight = Marker("bottomRight", w * 0.5f, -d * 0.5f);

        // The plane model is 10 units square at scale one; the mask render sees only this layer.
        var maskPlane = new Node("Mask Plane", area) { Layer = CarvingLayers.Mask, LocalScale = new Vector3(w / 10f, 1f, d / 10f) };
        maskPlane.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Plane(10f, 10f));
        // The picture keeps its default 180 × 240 pixels whatever the layout's size, so a sheet
        // that is not 3:4 stretches its margin and rounded corners.
        var maskMaterial = new Material(ShaderNames.Unlit) { color = Color.White, mainTexture = MaskPicture.Create() };
        maskPlane.AddComponent<MeshRenderer>(r => r.sharedMaterials = [maskMaterial]);

        return new ScanGuide(setup, frame, topLeft, topRight, bottomLeft, bottomRight, maskPlane);
    }

    private static void Bar(Node parent, Vector3 position, Vector3 size, Material material)
    {
        // The layer is copied from the parent, so the parent's layer must be set before its bars
        // are made.
        var node = new Node("Guide Bar", parent) { Layer = parent.Layer, LocalPosition = position };
        node.AddComponent<MeshFilter>(f => f.mesh = MeshFactory.Box(size));
        node.AddComponent<MeshRenderer>(r => r.sharedMaterials = [material]);
    }
}
