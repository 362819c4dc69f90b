/*
 * Draws small scenes on a real display and reads single pixels back to check lighting, texture
 * upload, content shaders and the reporting of broken ones. Each test runs inside
 * display.WithStage, puts a camera and shapes under the stage node it is given, and calls
 * Stage.Capture, which draws the camera afresh and returns its pixels. Pixel (32, 32) serves as
 * the middle of the default camera's picture. Ambient light and log sinks are shared by the whole
 * process, so the tests that change them put them back in a finally block.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;

namespace Kestrel.Integration.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public sealed class ShaderAndMaterialTests(DisplayFixture display)
{
    private const string NamedShader = "Tests/Named";

    // Reads a content-named texture, float and colour, as content shaders do.
    private const string NamedSource = """
        #ifdef VERTEX
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _ViewProjection;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = _ViewProjection * (_ObjectToWorld * vec4(vertexPosition, 1.0)); }
        #endif
        #ifdef FRAGMENT
        in vec2 uv;
        uniform sampler2D _illustrationTex;
        uniform float _mix;
        uniform vec4 _tint;
        out vec4 fragColor;
        void main() { fragColor = vec4(mix(texture(_illustrationTex, uv).rgb, _tint.rgb, _mix), 1.0); }
        #endif
        """;

    /// <summary>
    /// Fill changes just the pixels in memory; Apply marks them for upload, so without it a later
    /// draw would not have to show the colour.
    /// </summary>
    private static Texture2D Solid(Color32 color, int size = 2)
    {
        var t = new Texture2D(size, size);
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Every expected level is ambient 0.2 plus, for each light that reaches the quad, intensity
    /// times the cosine of the angle times the falloff. The quad is white, so that sum is the
    /// pixel's brightness.
    /// </summary>
    [DisplayFact]
    public void Standard_lights_with_ambient_directional_and_point_lights() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage, clear: Color.Black);
        Stage.Shape(stage, MeshFactory.Quad(4, 4), Vector3.Zero, new Material(ShaderNames.Standard)); // white, faces the camera
        // Kept so that the finally block can restore it, as the setting outlives this stage.
        var ambient = RenderSettings.ambientLight;
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        try
        {
        var sun = new Node("Sun", stage).AddComponent<Light>(l => l.intensity = 0.5f);
        var lamp = new Node("Lamp", stage) { LocalPosition = new Vector3(0, 0, -1) }.AddComponent<Light>(l =>
        {
            // The lamp starts disabled, which leaves the first three checks to the sun alone.
            l.type = LightType.Point;
            l.range = 2f;
            l.Enabled = false;
        });

        // Captures again on each call, so it sees the lights as they are set at that moment. One
        // channel is enough, because white under white light is grey.
        int Centre() => Stage.Capture(camera).GetPixel32(32, 32).r;
        // Rounds to the nearest byte: 0.45 gives 114.75, plus 0.5 is 115.25, cut to 115. The
        // checks allow 2 levels either way.
        static int Level(float v) => (int)(v * 255f + 0.5f);

        // Facing the quad squarely, the sun adds its full 0.5 to the ambient 0.2.
        sun.Node.LocalEulerAngles = new Vector3(0, 0, 0);   // travels +z, onto the quad's front
        Assert.InRange(Centre(), Level(0.7f) - 2, Level(0.7f) + 2);
        // Light from behind must add nothing, and must not darken the quad below ambient either.
        sun.Node.LocalEulerAngles = new Vector3(0, 180, 0); // from behind
        Assert.InRange(Centre(), Level(0.2f) - 2, Level(0.2f) + 2);
        sun.Node.LocalEulerAngles = new Vector3(0, 60, 0);  // grazing: cos 60° = 0.5
        Assert.InRange(Centre(), Level(0.45f) - 2, Level(0.45f) + 2);

        sun.Enabled = false;
        lamp.Enabled = true; // 1 m away with range 2: (1 − 1/4)² = 0.5625
        Assert.InRange(Centre(), Level(0.7625f) - 2, Level(0.7625f) + 2);
        // The quad is on the Default layer, so without that bit the lamp skips it and ambient
        // alone is left.
        lamp.cullingMask = ~(1 << Layers.Default);
        Assert.InRange(Centre(), Level(0.2f) - 2, Level(0.2f) + 2);

        // Two suns, then a sun and the lamp: each count of lights gets its own build of the shader.
        var second = new Node("Second sun", stage) { LocalEulerAngles = new Vector3(0, -60, 0) }.AddComponent<Light>(l => l.intensity = 0.5f);
        // The lamp is still enabled but masked off, so the sum is 0.2 + 0.25 + 0.25 = 0.7.
        sun.Enabled = true; // still at 60°: 0.25 each
        Assert.InRange(Centre(), Level(0.7f) - 2, Level(0.7f) + 2);
        second.Enabled = false;
        lamp.cullingMask = ~0;
        // At 60 degrees the sun gives 0.2 * 0.5 = 0.1, and with ambient and the lamp that makes
        // 0.8625.
        sun.intensity = 0.2f; // 0.1 + 0.5625
        Assert.InRange(Centre(), Level(0.8625f) - 2, Level(0.8625f) + 2);
        }
        finally
        {
            RenderSettings.ambientLight = ambient;
        }
    });

    [DisplayFact]
    public void Textures_upload_again_only_after_apply() => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage);
        var texture = Solid(Stage.Green);
        var material = new Material(ShaderNames.Unlit) { mainTexture = texture };
        Stage.Shape(stage, Stage.Cube(), Vector3.Zero, material);

        Stage.Near(Stage.Green, Stage.Capture(camera).GetPixel32(32, 32), 0, "first upload");
        // Fill alone must not reach the GPU: the next capture still shows the green uploaded
        // before, until Apply is called.
        texture.Fill(Stage.Red);
        Stage.Near(Stage.Green, Stage.Capture(camera).GetPixel32(32, 32), 0, "changed, not applied");
        texture.Apply();
        Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0, "applied");
        // The new size needs a GPU texture of new dimensions, while the material keeps pointing at
        // the same Texture2D object.
        Assert.True(texture.Reinitialize(3, 5));
        texture.Fill(new Color32(255, 255, 0, 255));
        texture.Apply();
        Stage.Near(new Color32(255, 255, 0, 255), Stage.Capture(camera).GetPixel32(32, 32), 0, "new size");
    });

    [DisplayTheory]
    [InlineData(FilterMode.Bilinear)]
    [InlineData(FilterMode.Trilinear)]
    public void A_texture_applied_as_no_longer_readable_keeps_drawing_from_the_gpu_alone(FilterMode filter) => display.WithStage((_, stage) =>
    {
        var camera = Stage.Camera(stage);
        var released = Solid(Stage.Green);
        released.FilterMode = filter;
        // The flag takes effect at the next upload and not here: the pixels must stay in memory
        // until a draw has sent them to the GPU.
        released.Apply(makeNoLongerReadable: true);
        var kept = Solid(Stage.Blue);
        Stage.Shape(stage, Stage.Cube(), new Vector3(-0.8f, 0, 0), new Material(ShaderNames.Unlit) { mainTexture = released });
        Stage.Shape(stage, Stage.Cube(), new Vector3(0.8f, 0, 0), new Material(ShaderNames.Unlit) { mainTexture = kept });
        Assert.True(released.IsReadable); // nothing uploaded yet

        // This capture uploads both textures and drops the in-memory pixels of the released one.
        // The second texture is the control, which must stay readable.
        var first = Stage.Capture(camera);
        Stage.Near(Stage.Green, first.GetPixel32(20, 32), 0, "released, first draw");
        Stage.Near(Stage.Blue, first.GetPixel32(44, 32), 0, "kept");
        Assert.False(released.IsReadable);
        Assert.True(kept.IsReadable);
        Assert.Throws<InvalidOperationException>(() => released.GetPixel32(0, 0));
        // There is nothing left in memory to upload from, so this draw depends on the GPU copy
        // having been kept.
        Stage.Near(Stage.Green, Stage.Capture(camera).GetPixel32(20, 32), 0, "released, drawn again");

        released.Resize(4, 4); // new pixels: readable and uploaded again
        released.Fill(Stage.Red);
        released.Apply();
        Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(20, 32), 0, "resized");
        Assert.True(released.IsReadable);
    });

    [DisplayFact]
    public void Content_shaders_read_named_properties_and_none_leak_between_materials() => display.WithStage((_, stage) =>
    {
        ShaderLibrary.Register(NamedShader, NamedSource);
        var camera = Stage.Camera(stage, 96, 64);
        var magenta = new Color32(255, 0, 255, 255);
        var set = new Material(NamedShader);
        set.SetTexture("_illustrationTex", Solid(magenta));
        set.SetFloat("_mix", 0f);
        set.SetColor("_tint", Color.Cyan);
        var left = new Vector3(-0.7f, 0, -0.5f);  // nearer, so it draws first
        var right = new Vector3(0.7f, 0, 0);
        // Drawing the material with values first is what makes the test bite: anything left set in
        // the shader program would show on the bare cube drawn after it.
        Stage.Shape(stage, Stage.Cube(0.5f), left, set);
        Stage.Shape(stage, Stage.Cube(0.5f), right, new Material(NamedShader)); // sets nothing
        // The sample points come from projecting the cube centres, so they follow the camera if
        // its size or placement changes.
        var l = camera.WorldToScreenPoint(left);
        var r = camera.WorldToScreenPoint(right);

        var shot = Stage.Capture(camera);
        Stage.Near(magenta, shot.GetPixel32((int)l.X, (int)l.Y), 0, "illustration");
        // The bare material gets zero for the float and white for the texture, not the other's values.
        Stage.Near(new Color32(255, 255, 255, 255), shot.GetPixel32((int)r.X, (int)r.Y), 0, "defaults");

        // At 1 the shader's mix returns the tint alone, cyan, where 0 returned the texture alone.
        // The bare material must stay white through the change.
        set.SetFloat("_mix", 1f);
        shot = Stage.Capture(camera);
        Stage.Near(new Color32(0, 255, 255, 255), shot.GetPixel32((int)l.X, (int)l.Y), 0, "tint");
        Stage.Near(new Color32(255, 255, 255, 255), shot.GetPixel32((int)r.X, (int)r.Y), 0, "defaults after change");
    });

    [DisplayFact]
    public void A_camera_target_can_be_another_material_s_texture() => display.WithStage((_, stage) =>
    {
        var picture = Stage.Camera(stage, 32, 32, clear: Color.Green, name: "Picture");
        // Nothing is on the Room layer, so this camera's picture is its green clear colour. The
        // mask also keeps it from drawing the quad that shows its own target.
        picture.cullingMask = 1 << Layers.Room;
        var viewer = Stage.Camera(stage, name: "Viewer");
        viewer.cullingMask = 1 << Layers.Default;
        Stage.Shape(stage, MeshFactory.Quad(3, 3), Vector3.Zero, new Material(ShaderNames.Unlit) { mainTexture = picture.targetTexture });

        // Must come before the viewer's capture, or the quad would sample a target that has not
        // been drawn yet.
        picture.Render();
        Stage.Near(Stage.Green, Stage.Capture(viewer).GetPixel32(32, 32), 0);
    });

    [DisplayFact]
    public void Unknown_shaders_are_reported_once_and_draw_unlit() => display.WithStage((host, stage) =>
    {
        var sink = new MemoryLogSink();
        // Added before the first draw, since the unknown shader is reported when a material using
        // it is drawn and not repeated.
        Log.AddSink(sink);
        try
        {
            var camera = Stage.Camera(stage);
            Stage.Shape(stage, Stage.Cube(), Vector3.Zero, new Material("Tests/Missing") { color = Color.Red });
            Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0);
            // A second draw with the same missing shader, so that Assert.Single can catch a
            // message logged per frame.
            camera.Render();
            Assert.Single(sink.Lines, line => line.Contains("no shader named 'Tests/Missing'"));

            // A source whose include is missing is reported with the include's line; its materials draw nothing.
            ShaderLibrary.Register("Tests/Broken include", "#ifdef VERTEX\n#include \"Tests/Nowhere\"\n#endif\n" + NamedSource);
            // This cube stands nearer the camera than the red one and would cover it with green if
            // it were drawn, so a red pixel shows that it was left out.
            Stage.Shape(stage, Stage.Cube(), new Vector3(0, 0, -1f), new Material("Tests/Broken include") { color = Color.Green });
            Stage.Near(Stage.Red, Stage.Capture(camera).GetPixel32(32, 32), 0);
            Assert.Single(sink.Lines, line => line.Contains("shader 'Tests/Broken include' did not compile: line 2: no shader source named \"Tests/Nowhere\""));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    });
}
