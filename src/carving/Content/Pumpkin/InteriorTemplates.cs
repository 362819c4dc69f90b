/*
 * Builds the small models that glow inside the pumpkin, one per interior style. Build picks a
 * builder by the style's object and hands it the style's glow colour; each builder starts a new
 * template node and hangs its parts from it. Parts that stand on the floor take their heights from
 * Floor, and those that move carry a Spin component.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using static Kestrel.Platform.Content.ContentShapes;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>The objects that glow inside the pumpkin, sitting on its floor (body units).</summary>
public static class InteriorTemplates
{
    /// <summary>
    /// Height of the interior's floor relative to the centre of the body; the body's half height is
    /// 0.39, so this lies 0.12 above its base level.
    /// </summary>
    private const float Floor = -0.27f;

    /// <summary>
    /// The last arm takes Embers and every value without an arm of its own, so a new InteriorObject
    /// shows as embers until it gets one.
    /// </summary>
    public static Node Build(InteriorLook look) => look.Object switch
    {
        InteriorObject.Candle => Candle(look.Glow),
        InteriorObject.Wisp => Wisp(look.Glow),
        InteriorObject.Potion => Potion(look.Glow),
        _ => Embers(look.Glow),
    };

    private static Node Candle(Color glow)
    {
        var root = Node.CreateTemplate("Candle");
        var wax = PumpkinMaterials.Lit("Wax", new Color(0.98f, 0.93f, 0.8f), 0.2f, new Color(0.35f, 0.25f, 0.12f));
        // Raised by half its 0.14 height, so the wax stands on the floor.
        Part(root, "Wax", MeshFactory.Cylinder(0.055f, 0.14f, 24), wax, new Vector3(0, Floor + 0.07f, 0));
        // Only turns: bobHeight stays 0, so Spin leaves its position alone.
        Part(root, "Flame", MeshFactory.Sphere(1f, 16, 10), PumpkinMaterials.Glow("Flame", new Color(1f, 0.85f, 0.4f)),
            new Vector3(0, Floor + 0.19f, 0), new Vector3(0.03f, 0.06f, 0.03f)).AddComponent<Spin>(s => s.degreesPerSecond = 90f);
        Part(root, "Halo", MeshFactory.Sphere(1f, 16, 10), PumpkinMaterials.Glow("Flame core", glow),
            new Vector3(0, Floor + 0.175f, 0), new Vector3(0.018f, 0.03f, 0.018f));
        return root;
    }

    private static Node Wisp(Color glow)
    {
        var root = Node.CreateTemplate("Wisp");
        // The spin sits on the root, so both spheres turn and bob as one.
        root.AddComponent<Spin>(s => { s.degreesPerSecond = 60f; s.bobHeight = 0.03f; s.bobSeconds = 2.5f; });
        Part(root, "Glow", MeshFactory.Sphere(1f, 20, 12), PumpkinMaterials.Glow("Wisp", glow), new Vector3(0, -0.08f, 0), new Vector3(0.09f, 0.11f, 0.09f));
        Part(root, "Core", MeshFactory.Sphere(1f, 16, 10), PumpkinMaterials.Glow("Wisp core", new Color(0.9f, 1f, 1f)), new Vector3(0, -0.07f, -0.02f), new Vector3(0.05f));
        return root;
    }

    private static Node Potion(Color glow)
    {
        var root = Node.CreateTemplate("Potion");
        var glass = PumpkinMaterials.Lit("Flask glass", new Color(0.5f, 0.7f, 0.6f), 0.9f, new Color(0.1f, 0.2f, 0.1f));
        Part(root, "Brew", MeshFactory.Sphere(0.1f, 24, 14), PumpkinMaterials.Glow("Brew", glow), new Vector3(0, Floor + 0.1f, 0));
        // Spans 0.185 to 0.275 above the floor, dipping into the brew, whose top is at 0.2; the
        // cork starts at 0.275.
        Part(root, "Neck", MeshFactory.Cylinder(0.03f, 0.09f, 16), glass, new Vector3(0, Floor + 0.23f, 0));
        Part(root, "Cork", MeshFactory.Cylinder(0.033f, 0.03f, 16), PumpkinMaterials.Lit("Cork", new Color(0.55f, 0.38f, 0.2f), 0.1f), new Vector3(0, Floor + 0.29f, 0));
        return root;
    }

    private static Node Embers(Color glow)
    {
        var root = Node.CreateTemplate("Embers");
        var hot = PumpkinMaterials.Glow("Ember", glow);
        var bright = PumpkinMaterials.Glow("Ember bright", new Color(1f, 0.75f, 0.3f));
        var coal = MeshFactory.Sphere(1f, 12, 8);
        for (int k = 0; k < 9; k++)
        {
            // Successive embers are 2.4 radians, about 137.5°, apart, which scatters them without
            // lining up in spokes.
            float a = k * 2.4f;
            // Radii cycle through 0.03, 0.055 and 0.08, so the bright embers (k = 0, 3, 6) are the
            // innermost; k = 4 is a plain one at 0.055.
            float r = 0.03f + 0.025f * (k % 3);
            Part(root, $"Ember {k + 1}", coal, k % 3 == 0 ? bright : hot,
                new Vector3(r * MathF.Cos(a), Floor + 0.03f + 0.02f * (k % 2), r * MathF.Sin(a)), new Vector3(0.035f, 0.025f, 0.03f));
        }
        return root;
    }
}
