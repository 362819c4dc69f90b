/*
 * Holds the fixed looks and swatches from which the pumpkin's styles are made.
 * PumpkinContent.Build turns the exterior, interior and thickness rows into materials and objects,
 * keeping their order, so a row's position is its identity. Exterior and interior rows end with a
 * position in Thicknesses, which ties each to a wall that suits it.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>The pumpkin's style tables; the tray shows them in this order, the style index is the position.</summary>
public static class PumpkinCatalog
{
    public static readonly ThicknessLook DefaultThickness = new("Flesh", new Color(1f, 0.62f, 0.22f), new Color(0.55f, 0.26f, 0.04f));

    /// <summary>
    /// MatchingThickness values count from 0 in this list, so inserting, removing or reordering
    /// rows means renumbering Exteriors and Interiors.
    /// </summary>
    public static readonly ThicknessLook[] Thicknesses =
    [
        new("Orange flesh", new Color(1f, 0.6f, 0.2f), new Color(0.6f, 0.27f, 0.04f)),
        new("Pale flesh", new Color(1f, 0.9f, 0.62f), new Color(0.6f, 0.45f, 0.18f)),
        new("Green flesh", new Color(0.72f, 0.9f, 0.3f), new Color(0.3f, 0.45f, 0.05f)),
        new("Violet flesh", new Color(0.75f, 0.5f, 1f), new Color(0.35f, 0.12f, 0.55f)),
        new("Golden flesh", new Color(1f, 0.82f, 0.3f), new Color(0.65f, 0.45f, 0.05f)),
        new("Frost flesh", new Color(0.6f, 0.9f, 1f), new Color(0.15f, 0.45f, 0.6f)),
        new("Ember flesh", new Color(1f, 0.4f, 0.2f), new Color(0.65f, 0.1f, 0.02f)),
    ];

    public static readonly ExteriorLook DefaultExterior =
        new("Classic", new Color(0.93f, 0.45f, 0.07f), 0.35f, 0.25f, new Color(0.36f, 0.3f, 0.14f), 0);

    /// <summary>
    /// One row yields both a skin and a stem material at the same index. Gloss also chooses the
    /// shader: Harvest at exactly 0.3 still gets the broad highlight, while Midnight, Golden and
    /// Frost get the sharp one.
    /// </summary>
    public static readonly ExteriorLook[] Exteriors =
    [
        new("Harvest", new Color(0.95f, 0.5f, 0.08f), 0.35f, 0.3f, new Color(0.3f, 0.38f, 0.12f), 0),
        new("Ghost", new Color(0.93f, 0.91f, 0.84f), 0.25f, 0.2f, new Color(0.55f, 0.58f, 0.45f), 1),
        new("Goblin", new Color(0.3f, 0.5f, 0.16f), 0.7f, 0.15f, new Color(0.2f, 0.26f, 0.1f), 2),
        new("Midnight", new Color(0.28f, 0.16f, 0.42f), 0.4f, 0.45f, new Color(0.1f, 0.08f, 0.1f), 3),
        new("Golden", new Color(0.95f, 0.72f, 0.2f), 0.15f, 0.8f, new Color(0.7f, 0.52f, 0.15f), 4),
        new("Frost", new Color(0.62f, 0.8f, 0.92f), 0.3f, 0.6f, new Color(0.8f, 0.9f, 0.95f), 5),
    ];

    /// <summary>
    /// Lights the inner body when no interior style supplies a glow; PumpkinMaterials.Inner derives
    /// its surface colour (0.8 times) and emission (0.4 times) from it.
    /// </summary>
    public static readonly Color DefaultGlow = new(1f, 0.72f, 0.28f);

    /// <summary>
    /// The glow colours both the object and the inner body, so the two agree. Embers, for example,
    /// pairs with wall 6, "Ember flesh".
    /// </summary>
    public static readonly InteriorLook[] Interiors =
    [
        new("Candle", new Color(1f, 0.78f, 0.32f), InteriorObject.Candle, 4),
        new("Ghost light", new Color(0.45f, 0.95f, 1f), InteriorObject.Wisp, 5),
        new("Potion", new Color(0.55f, 1f, 0.3f), InteriorObject.Potion, 2),
        new("Embers", new Color(1f, 0.32f, 0.12f), InteriorObject.Embers, 6),
    ];

    /// <summary>
    /// Holds names and swatches only; the models come separately from AccessoryTemplates, so a
    /// change to the rows here does not change them.
    /// </summary>
    public static readonly (string Name, Color Swatch)[] HeadAccessories =
    [
        ("Witch hat", new Color(0.25f, 0.12f, 0.35f)),
        ("Top hat", new Color(0.1f, 0.1f, 0.12f)),
        ("Crown", new Color(1f, 0.8f, 0.2f)),
        ("Bow", new Color(1f, 0.4f, 0.65f)),
    ];

    public static readonly (string Name, Color Swatch)[] BodyAccessories =
    [
        ("Bow tie", new Color(0.75f, 0.1f, 0.15f)),
        ("Scarf", new Color(0.2f, 0.55f, 0.35f)),
        ("Bat wings", new Color(0.15f, 0.12f, 0.18f)),
    ];

    public static readonly (string Name, Color Swatch)[] TrailAccessories =
    [
        ("Sparkles", new Color(1f, 0.9f, 0.4f)),
        ("Bats", new Color(0.2f, 0.15f, 0.25f)),
        ("Ghosts", new Color(0.92f, 0.95f, 1f)),
    ];
}
