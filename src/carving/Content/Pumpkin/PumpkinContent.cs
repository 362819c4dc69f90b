using Kestrel.Carving.Content.Audio;
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform.Content;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Builds the pumpkin. Hierarchy under <c>parent</c>:
/// <code>
/// PumpkinController         PumpkinUpdate, CustomizationSelectionUI (stays active)
/// PumpkinSetup              the pumpkin setup node: origin on the pumpkin's base, moved, shown and animated
///   Pumpkin                 CustomizationsHandler, PumpkinDrawer; body units (radius 0.5) scaled to metres
///     Body                  outer body (PumpkinBaseMesh); its "Cut" child is made by CarvedLayers
///     Stem
///     Thickness             made on creation: "Body 1" … "Body 9" wall shells, "Body Inner"
///     Interior              one object per interior style
///     HeadAccessories, BodyAccessories, TrailAccessories
/// </code>
/// The carving is cut into the body's local −z side: the pumpkin faces along −z.
/// </summary>
public static class PumpkinContent
{
    public const string ControllerName = "PumpkinController";
    public const string SetupName = "PumpkinSetup";
    public const string ModelName = "Pumpkin";

    /// <summary>Width of the pumpkin in metres.</summary>
    public const float DefaultSize = 0.3f;

    /// <summary>Height of the centre above the ground for a pumpkin of the given size.</summary>
    public static float RestHeight(float size) => PumpkinMeshes.BodyHalfHeight * size / (2f * PumpkinMeshes.BodyRadius);

    public static PumpkinParts Build(Node parent, float size = DefaultSize)
    {
        CarvingAssets.Register(); // the carved layers draw with the experience's own shader
        var controller = new Node(ControllerName, parent);
        var selection = controller.AddComponent<CustomizationSelectionUI>();

        var setup = new Node(SetupName, parent);
        float scale = size / (2f * PumpkinMeshes.BodyRadius);
        // The setup's origin is the pumpkin's centre, so on a face it sits round the head; the
        // spawn clip lifts it to stand on the box. The carved side (the body's −z) faces the setup's +x,
        // the side the face and mid-air set-ups turn towards the camera.
        var model = new Node(ModelName, setup)
        {
            LocalRotation = MathX.Euler(0f, -90f, 0f),
            LocalScale = new Vector3(scale),
        };

        var defaultExterior = PumpkinMaterials.Exterior(PumpkinCatalog.DefaultExterior);
        var body = ContentShapes.Part(model, "Body", PumpkinMeshes.Body(), defaultExterior, Vector3.Zero).GetComponent<MeshRenderer>()!;
        var stem = ContentShapes.Part(model, "Stem", PumpkinMeshes.Stem(), PumpkinMaterials.Stem("Default", PumpkinCatalog.DefaultExterior.Stem),
            new Vector3(0, PumpkinMeshes.BodyHalfHeight * 0.62f, 0), null, new Vector3(0, 0, 6)).GetComponent<MeshRenderer>()!;

        var handler = model.AddComponent<CustomizationsHandler>(h =>
        {
            h.customizationSelectionUI = selection;
            h.selectCustomizationAudioID = CarvingSoundIds.CustomizationSelect;
            h.removeCustomizationAudioID = CarvingSoundIds.CustomizationRemove;
            h.headAccessories = Accessories(model, "HeadAccessories", AccessoryTemplates.Head());
            h.bodyAccessories = Accessories(model, "BodyAccessories", AccessoryTemplates.Body());
            h.trailAccessories = Accessories(model, "TrailAccessories", AccessoryTemplates.Trail());
            h.exteriorStyle = new ExteriorStyle
            {
                defaultOuterMat = defaultExterior,
                exteriorStyleObjs = PumpkinCatalog.Exteriors
                    .Select(l => new ExteriorStyleObj { exteriorMaterial = PumpkinMaterials.Exterior(l), matchingThicknessID = l.MatchingThickness })
                    .ToArray(),
            };
            h.stemStyle = new StemStyle
            {
                defaultStemMat = stem.sharedMaterial,
                stemMaterials = PumpkinCatalog.Exteriors.Select(l => (Material?)PumpkinMaterials.Stem(l.Name, l.Stem)).ToArray(),
            };
            h.interiorStyle = new InteriorStyle
            {
                container = new Node("Interior", model),
                defaultInnerMat = PumpkinMaterials.Inner("Default", PumpkinCatalog.DefaultGlow),
                interiorStyleObj = PumpkinCatalog.Interiors
                    .Select(l => new InteriorStyleObj(InteriorTemplates.Build(l), PumpkinMaterials.Inner(l.Name, l.Glow), l.MatchingThickness))
                    .ToArray(),
            };
            h.thicknessStyle = new ThicknessStyle
            {
                defaultThicknessMat = PumpkinMaterials.Thickness(PumpkinCatalog.DefaultThickness),
                thicknessMaterials = PumpkinCatalog.Thicknesses.Select(l => (Material?)PumpkinMaterials.Thickness(l)).ToArray(),
            };
        });

        var drawer = model.AddComponent<PumpkinDrawer>(d =>
        {
            d.PumpkinBaseMesh = body;
            d.stemMesh = stem;
            d.root = model;
            d.customizationsHandler = handler;
        });

        model.AddComponent<CarvedLayers>(c =>
        {
            c.drawer = drawer;
            // Under the skin, half the divisions each way are finer than the wall's spacing shows.
            c.innerBody = PumpkinMeshes.Body(segments: 48, rings: 20);
        });

        var update = controller.AddComponent<PumpkinUpdate>(u =>
        {
            u.pumpkinSetup = setup;
            u.pumpkinDrawer = drawer;
        });
        return new PumpkinParts(controller, setup, model, body, stem, update, drawer, handler, selection);
    }

    private static Accessories Accessories(Node model, string name, Node[] templates) => new()
    {
        container = new Node(name, model),
        accessoriesTemplates = templates,
    };
}
