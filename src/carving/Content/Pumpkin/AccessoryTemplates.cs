/*
 * Builds the pumpkin's worn and circling extras out of simple meshes. Three entry points return
 * arrays of templates, and the private builders behind them create a template root, make its
 * materials and hang named parts on it with the imported Part helper, whose optional last
 * arguments are scale and rotation in degrees. Positions are measured from the body's centre and
 * roots carry no offset, so the numbers of the parts alone decide whether they touch or clear a
 * body of radius 0.5. Some roots also get a component that spins them, mirrors them or sets their
 * tile view.
 */
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using static Kestrel.Platform.Content.ContentShapes;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Templates of the head, body and trail accessories, in body units (radius 0.5, front at −z),
/// in the order of <see cref="PumpkinCatalog"/>.
/// </summary>
public static class AccessoryTemplates
{
    /// <summary>
    /// Common base height of the four head pieces; their parts are placed relative to it, so
    /// changing it moves them together.
    /// </summary>
    private const float HeadY = 0.34f;

    /// <summary>
    /// Nothing is cached here: another call builds new nodes and meshes.
    /// </summary>
    public static Node[] Head() => [WitchHat(), TopHat(), Crown(), Bow()];

    public static Node[] Body() => [BowTie(), Scarf(), BatWings()];

    public static Node[] Trail() => [Sparkles(), Bats(), Ghosts()];

    private static Node WitchHat()
    {
        var root = Node.CreateTemplate("WitchHat");
        // The tilt turns about the body's centre, not the brim, so the hat also shifts sideways by
        // about 0.34 × sin 8° ≈ 0.05.
        root.LocalRotation = Kestrel.Platform.Mathematics.MathX.Euler(0, 0, -8);
        var felt = PumpkinMaterials.Lit("Witch felt", new Color(0.16f, 0.09f, 0.22f), 0.1f);
        var band = PumpkinMaterials.Lit("Witch band", new Color(0.55f, 0.2f, 0.75f), 0.4f);
        Part(root, "Brim", MeshFactory.Cylinder(0.4f, 0.018f, 48), felt, new Vector3(0, HeadY, 0));
        Part(root, "Cone", AccessoryMeshes.WitchHatCone(0.55f, 0.21f), felt, new Vector3(0, HeadY, 0));
        // The ring reaches 0.19 + 0.022 = 0.212 from the axis, while the cone has narrowed to
        // about 0.195 at this height, so the band stands out from the felt.
        Part(root, "Band", AccessoryMeshes.Torus(0.19f, 0.022f), band, new Vector3(0, HeadY + 0.04f, 0));
        Part(root, "Buckle", MeshFactory.Box(new Vector3(0.07f, 0.06f, 0.02f)), PumpkinMaterials.Lit("Buckle", new Color(0.95f, 0.8f, 0.3f), 0.8f),
            new Vector3(0, HeadY + 0.04f, -0.205f));
        // The flopped tip makes the hat one-sided: it flips with the selfie view.
        root.AddComponent<AccessoryMirror>(m => m.flipX = true);
        return root;
    }

    private static Node TopHat()
    {
        var root = Node.CreateTemplate("TopHat");
        var silk = PumpkinMaterials.Lit("Top hat silk", new Color(0.07f, 0.07f, 0.08f), 0.6f);
        var ribbon = PumpkinMaterials.Lit("Top hat ribbon", new Color(0.7f, 0.08f, 0.1f), 0.4f);
        Part(root, "Brim", MeshFactory.Cylinder(0.3f, 0.02f, 48), silk, new Vector3(0, HeadY, 0));
        Part(root, "Crown", MeshFactory.Cylinder(0.18f, 0.34f, 48), silk, new Vector3(0, HeadY + 0.17f, 0));
        // The radius is 0.005 larger than the hat's crown; with equal radii the two surfaces would
        // coincide and flicker.
        Part(root, "Ribbon", MeshFactory.Cylinder(0.185f, 0.06f, 48), ribbon, new Vector3(0, HeadY + 0.05f, 0));
        return root;
    }

    private static Node Crown()
    {
        var root = Node.CreateTemplate("Crown");
        var gold = PumpkinMaterials.Lit("Crown gold", new Color(1f, 0.78f, 0.22f), 0.9f, new Color(0.12f, 0.08f, 0f));
        var ruby = PumpkinMaterials.Lit("Ruby", new Color(0.85f, 0.05f, 0.15f), 0.9f, new Color(0.2f, 0f, 0.03f));
        Part(root, "Band", AccessoryMeshes.Crown(0.2f, 0.07f, 0.11f), gold, new Vector3(0, HeadY - 0.02f, 0));
        var gem = MeshFactory.Sphere(0.025f, 12, 8);
        for (int k = 0; k < 6; k++)
        {
            // The quarter turn puts gem 1 at the front (x = 0, z = −0.205). The others follow at
            // 60° steps, which places them under the dips between the band's six default spikes,
            // so this count and the spike count must change together.
            float a = MathF.Tau * k / 6f + MathF.PI * 0.5f;
            Part(root, $"Gem {k + 1}", gem, ruby, new Vector3(0.205f * MathF.Cos(a), HeadY + 0.015f, -0.205f * MathF.Sin(a)));
        }
        return root;
    }

    private static Node Bow()
    {
        var root = Node.CreateTemplate("Bow");
        var satin = PumpkinMaterials.Lit("Bow satin", new Color(1f, 0.42f, 0.68f), 0.5f);
        // A sphere of radius 1, so the scale given to a part is directly its three radii.
        var loop = MeshFactory.Sphere(1f, 20, 12);
        var centre = new Vector3(0.16f, HeadY + 0.02f, -0.1f);
        Part(root, "Left loop", loop, satin, centre + new Vector3(-0.1f, 0.02f, 0), new Vector3(0.11f, 0.07f, 0.045f), new Vector3(0, 0, 25));
        Part(root, "Right loop", loop, satin, centre + new Vector3(0.1f, 0.02f, 0), new Vector3(0.11f, 0.07f, 0.045f), new Vector3(0, 0, -25));
        Part(root, "Knot", loop, satin, centre, new Vector3(0.045f, 0.045f, 0.045f));
        return root;
    }

    private static Node BowTie()
    {
        var root = Node.CreateTemplate("BowTie");
        var cloth = PumpkinMaterials.Lit("Bow tie", new Color(0.7f, 0.07f, 0.12f), 0.35f);
        var wing = MeshFactory.Sphere(1f, 20, 12);
        var centre = new Vector3(0, -0.285f, -0.365f);
        var tilt = new Vector3(35, 0, 0); // lies along the body's curve
        // The wings sit 0.065 from the middle but are 0.07 in half-width, so they meet under the
        // knot; they share the pitch and take opposite rolls.
        Part(root, "Left", wing, cloth, centre + new Vector3(-0.065f, 0, 0), new Vector3(0.07f, 0.045f, 0.025f), tilt + new Vector3(0, 0, 12));
        Part(root, "Right", wing, cloth, centre + new Vector3(0.065f, 0, 0), new Vector3(0.07f, 0.045f, 0.025f), tilt + new Vector3(0, 0, -12));
        Part(root, "Knot", wing, cloth, centre + new Vector3(0, 0, -0.01f), new Vector3(0.028f, 0.028f, 0.028f));
        return root;
    }

    private static Node Scarf()
    {
        var root = Node.CreateTemplate("Scarf");
        var wool = PumpkinMaterials.Lit("Scarf wool", new Color(0.16f, 0.5f, 0.32f), 0.05f);
        var stripe = PumpkinMaterials.Lit("Scarf stripe", new Color(0.95f, 0.9f, 0.75f), 0.05f);
        // Wrapped round the lower body where it is widest, just under the carving.
        const float Y = -0.235f;
        Part(root, "Wrap", AccessoryMeshes.Torus(0.405f, 0.048f), wool, new Vector3(0, Y, 0));
        // This tube lies 0.06 higher and 0.02 further in than the wrap. The centres are about
        // 0.063 apart and the tube radii add up to 0.088, so the two sink into each other without
        // a gap.
        Part(root, "Stripe", AccessoryMeshes.Torus(0.385f, 0.04f), stripe, new Vector3(0, Y + 0.06f, 0));
        Part(root, "Knot", MeshFactory.Sphere(0.05f, 16, 10), wool, new Vector3(-0.2f, Y, -0.36f));
        Part(root, "Tail", MeshFactory.Box(new Vector3(0.085f, 0.2f, 0.03f)), wool, new Vector3(-0.21f, Y - 0.1f, -0.37f), null, new Vector3(-18, 0, 10));
        return root;
    }

    private static Node BatWings()
    {
        var root = Node.CreateTemplate("BatWings");
        var membrane = PumpkinMaterials.Lit("Wing membrane", new Color(0.24f, 0.17f, 0.28f), 0.35f);
        // Turns culling off: the wing is a flat, one-sided sheet and would vanish when seen from
        // its other side.
        membrane.SetFloat("_Cull", 0f);
        var wing = AccessoryMeshes.BatWing(0.5f, 0.45f);
        // Spread from the back, swept up and back so they frame the face.
        Part(root, "Right wing", wing, membrane, new Vector3(0.25f, -0.02f, 0.22f), null, new Vector3(0, -35, 12));
        // Reflects the right wing: x scale, x position, yaw and roll all change sign. A change to
        // one wing needs its counterpart here.
        Part(root, "Left wing", wing, membrane, new Vector3(-0.25f, -0.02f, 0.22f), new Vector3(-1, 1, 1), new Vector3(0, 35, -12));
        // From the front the pumpkin hides them: the tile shows them from behind, spread.
        root.AddComponent<StyleTileView>(v => { v.yaw = 180f; v.pitch = 14f; });
        return root;
    }

    private static Node Sparkles()
    {
        var root = Node.CreateTemplate("Sparkles");
        root.AddComponent<Spin>(s => { s.degreesPerSecond = 50f; });
        var star = MeshFactory.Sphere(1f, 10, 6);
        var colours = new[] { new Color(1f, 0.95f, 0.55f), new Color(1f, 0.7f, 0.3f), new Color(1f, 1f, 0.9f) };
        for (int k = 0; k < 14; k++)
        {
            float a = MathF.Tau * k / 14f;
            // Keeps the ring between 0.60 and 0.72, outside the body, with an uneven edge.
            float r = 0.66f + 0.06f * MathF.Sin(k * 2.3f);
            // 7k mod 3 equals k mod 3, so size follows colour: radii 0.01, 0.017 and 0.024 for the
            // first, second and third colour.
            float size = 0.01f + 0.007f * ((k * 7) % 3);
            Part(root, $"Sparkle {k + 1}", star, PumpkinMaterials.Glow($"Sparkle {k % 3}", colours[k % 3]),
                new Vector3(r * MathF.Cos(a), -0.1f + 0.35f * MathF.Sin(a * 2f + 0.5f), r * MathF.Sin(a)), new Vector3(size));
        }
        return root;
    }

    private static Node Bats()
    {
        var root = Node.CreateTemplate("Bats");
        // The negative direction belongs with the yaw of the bats below; reversing it alone would
        // make them fly backwards.
        root.AddComponent<Spin>(s => { s.degreesPerSecond = -35f; s.bobHeight = 0.04f; });
        var skin = PumpkinMaterials.Lit("Bat", new Color(0.12f, 0.09f, 0.14f), 0.2f);
        skin.SetFloat("_Cull", 0f);
        var eye = PumpkinMaterials.Glow("Bat eye", new Color(1f, 0.85f, 0.2f));
        var body = MeshFactory.Sphere(1f, 12, 8);
        var wing = AccessoryMeshes.BatWing(0.12f, 0.1f);
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.Tau * k / 5f;
            // At k = 0 the bat sits at +x and its half turn points the face (−z) to +z, along the
            // circle. The wings then lie across the circle, and the inner tip stays about 0.58
            // from the axis, clear of the body.
            var bat = new Node($"Bat {k + 1}", root)
            {
                LocalPosition = new Vector3(0.72f * MathF.Cos(a), 0.15f + 0.12f * MathF.Sin(a * 3f), 0.72f * MathF.Sin(a)),
                // Each bat flies along the circle, its face towards the way it goes.
                LocalRotation = Kestrel.Platform.Mathematics.MathX.Euler(0, -a * 180f / MathF.PI + 180f, 0),
            };
            Part(bat, "Body", body, skin, Vector3.Zero, new Vector3(0.035f, 0.04f, 0.035f));
            Part(bat, "Right wing", wing, skin, new Vector3(0.02f, -0.03f, 0), null, new Vector3(0, 0, 15));
            Part(bat, "Left wing", wing, skin, new Vector3(-0.02f, -0.03f, 0), new Vector3(-1, 1, 1), new Vector3(0, 0, -15));
            // One wide, flat ellipsoid serves as both eyes, set just deep enough to break through
            // the front of the body.
            Part(bat, "Eyes", body, eye, new Vector3(0, 0.012f, -0.03f), new Vector3(0.02f, 0.007f, 0.006f));
        }
        return root;
    }

    private static Node Ghosts()
    {
        var root = Node.CreateTemplate("Ghosts");
        root.AddComponent<Spin>(s => { s.degreesPerSecond = 28f; s.bobHeight = 0.05f; s.bobSeconds = 3f; });
        var sheet = PumpkinMaterials.Lit("Ghost", new Color(0.95f, 0.97f, 1f), 0.2f, new Color(0.25f, 0.28f, 0.32f));
        var eyes = PumpkinMaterials.Lit("Ghost eyes", new Color(0.05f, 0.05f, 0.08f), 0f);
        var capsule = MeshFactory.Capsule(0.05f, 0.16f, 16);
        var dot = MeshFactory.Sphere(1f, 8, 6);
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.Tau * k / 4f + 0.4f;
            // The extra −90° turns the face (−z) outwards, away from the pumpkin. Heights climb by
            // 0.05 per ghost, from −0.05 to 0.1.
            var ghost = new Node($"Ghost {k + 1}", root)
            {
                LocalPosition = new Vector3(0.75f * MathF.Cos(a), 0.05f * k - 0.05f, 0.75f * MathF.Sin(a)),
                LocalRotation = Kestrel.Platform.Mathematics.MathX.Euler(0, -a * 180f / MathF.PI - 90f, 0),
            };
            Part(ghost, "Sheet", capsule, sheet, Vector3.Zero);
            // The sheet's surface is about 0.047 from its axis here; the eye reaches 0.045 + 0.008
            // = 0.053, so it shows.
            Part(ghost, "Left eye", dot, eyes, new Vector3(-0.018f, 0.03f, -0.045f), new Vector3(0.01f, 0.016f, 0.008f));
            Part(ghost, "Right eye", dot, eyes, new Vector3(0.018f, 0.03f, -0.045f), new Vector3(0.01f, 0.016f, 0.008f));
        }
        return root;
    }
}
