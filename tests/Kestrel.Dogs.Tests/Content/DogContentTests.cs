/*
 * Checks the generated dog content: the breed catalogue, the body meshes and skeleton, the
 * animation clips, and the gallery that shows the dogs. Catalogue, mesh and clip tests inspect the
 * built data directly, whereas the skinning, sitting and gallery tests create live dogs and
 * advance a headless host in steps of 0.01 s. The constructor loads a scene with a main camera
 * before each test, and the gallery test then loads its own scene. Breeds are looked up by name,
 * which relies on the names being distinct.
 */
using System.Numerics;
using Kestrel.Dogs.Content;
using Kestrel.Dogs.Content.Animation;
using Kestrel.Dogs.Content.Audio;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Dogs.Content.Gallery;
using Kestrel.Dogs.Content.Rig;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.Rendering;

namespace Kestrel.Dogs.Tests.Content;

public sealed class DogContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01);

    public DogContentTests() => _host.LoadMainScene("Main", _ =>
    {
        new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 1.4f, 0f) }.AddComponent<Camera>();
    });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Breeds => new(DogBreeds.All.Select(b => b.dogName));

    [Fact]
    public void The_catalogue_offers_thirteen_distinct_dogs_with_every_ear_tail_and_coat_and_barkley_at_twelve()
    {
        var all = DogBreeds.All;
        Assert.True(all.Count >= 13);
        // The position matters as well as the name: the gallery test expects Barkley to be
        // announced as 13 of 13.
        Assert.Equal("Barkley", all[12].dogName);
        Assert.Equal(all.Count, all.Select(b => b.dogName).Distinct().Count());
        Assert.Equal(all.Count, all.Select(b => b.breedName).Distinct().Count());
        // As many distinct values in use as the enum has members means that no ear type is left
        // without a dog; the next two lines do the same for tails and coats.
        Assert.Equal(Enum.GetValues<EarType>().Length, all.Select(b => b.ears).Distinct().Count());
        Assert.Equal(Enum.GetValues<TailType>().Length, all.Select(b => b.tail).Distinct().Count());
        Assert.Equal(Enum.GetValues<CoatPattern>().Length, all.Select(b => b.pattern).Distinct().Count());
        Assert.Equal(all.Count, all.Select(b => (b.shoulderHeight, b.bodyLength, b.legLength, b.snoutLength)).Distinct().Count());
    }

    /// <summary>
    /// Every piece of the body is closed: welded by position, each edge of a non-degenerate
    /// triangle is shared by exactly two triangles, so no joint or cap has a hole to see through.
    /// </summary>
    [Theory, MemberData(nameof(Breeds))]
    public void Every_dog_body_is_closed_and_every_vertex_follows_a_bone(string name)
    {
        var breed = DogBreeds.Find(name)!;
        var rig = DogRigBuilder.Build(breed, Node.CreateTemplate("Model"));
        var mesh = rig.skin.bindMesh;
        mesh.CheckTriangles();
        // Neighbouring triangles may use separate vertices at the same place, so edges are
        // compared by welded id. With raw indices, such a seam would look like a hole.
        var id = Weld(mesh.vertices, 1e-6f);
        var edges = new Dictionary<(int, int), int>();
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = id[t[i]], b = id[t[i + 1]], c = id[t[i + 2]];
            // A triangle with two welded corners has collapsed to a line, as happens at a cap's
            // pole. Counting its edges would upset the totals of its neighbours.
            if (a == b || b == c || a == c) continue;
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // Puts the smaller id first, so an edge counts as the same one whichever way its
                // triangles run along it.
                var e = p < q ? (p, q) : (q, p);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // A count of 1 marks the rim of a hole, and 3 or more means surfaces share an edge. A
        // closed tetrahedron, for example, has 4 * 3 = 12 triangle sides on 6 edges, so each gets
        // 2.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
        Assert.Equal(mesh.VertexCount, rig.skin.weights.Length);
        Assert.All(rig.skin.weights, w => Assert.InRange(w.bone0, 0, rig.bones.Length - 1));
        Assert.Equal(DogBones.All.Count, rig.bones.Length);
    }

    /// <summary>One id per point: vertices closer than <paramref name="tolerance"/> (a cap's pole) share it.</summary>
    private static int[] Weld(Vector3[] vertices, float tolerance)
    {
        // Cells are ten times as wide as the tolerance, so two matching points are at most one
        // cell apart on each axis, and searching the 27 cells around a point is enough.
        float cell = tolerance * 10f;
        var bins = new Dictionary<(int, int, int), List<(Vector3 p, int id)>>();
        var ids = new int[vertices.Length];
        int next = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // Floor keeps the cells equally wide across zero; a plain cast would round -0.5 and
            // 0.5 into the same cell.
            var k = ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Y / cell), (int)MathF.Floor(v.Z / cell));
            int found = -1;
            // The break leaves just the innermost loop, so the outer loops test found as well.
            for (int dx = -1; dx <= 1 && found < 0; dx++)
                for (int dy = -1; dy <= 1 && found < 0; dy++)
                    for (int dz = -1; dz <= 1 && found < 0; dz++)
                        if (bins.TryGetValue((k.Item1 + dx, k.Item2 + dy, k.Item3 + dz), out var list))
                            foreach (var (p, id) in list)
                                if (Vector3.Distance(p, v) <= tolerance) { found = id; break; }
            if (found < 0)
            {
                found = next++;
                if (!bins.TryGetValue(k, out var list)) bins[k] = list = [];
                // Only the first point of an id is stored, and later ones are measured against it.
                // A row of points, each close to the previous one, therefore cannot drift into a
                // single id.
                list.Add((v, found));
            }
            ids[i] = found;
        }
        return ids;
    }

    [Fact]
    public void The_skeleton_has_the_bones_a_dog_needs()
    {
        var names = DogBones.All.Select(b => b.name).ToHashSet();
        // Assert.Superset takes the required subset first and the actual set second, so extra
        // bones are allowed.
        Assert.Superset(new HashSet<string> { DogBones.Hips, DogBones.Spine, DogBones.Chest, DogBones.Neck, DogBones.Head, DogBones.Jaw, DogBones.EarL, DogBones.EarR }, names);
        Assert.True(DogBones.Tail.Length >= 3);
        Assert.All(DogBones.Legs, leg => Assert.True(DogBones.LegSegments.Count(s => names.Contains($"{leg} {s}")) >= 2));
    }

    [Fact]
    public void Every_clip_keys_every_bone_so_no_state_leaves_a_bone_where_another_put_it()
    {
        var root = DogTemplates.BuildWorldDog(DogBreeds.Corgi, DogSounds.For(DogBreeds.Corgi));
        var controller = root.FindDeep(DogTemplates.ModelNodeName)!.GetComponent<Animator>()!.runtimeAnimatorController!;
        // Three rotation curves are required per bone, one for each axis, identified by the bone's
        // path and the property name. Further curves in a clip do no harm, as the check is again
        // for a superset.
        var expected = DogBones.All.SelectMany(b => new[] { "x", "y", "z" }.Select(a => (DogRig.PathOf(b.name), "localEulerAngles." + a))).ToHashSet();
        foreach (var state in controller.states)
        {
            var keyed = state.motion!.bindings.Select(b => (b.path, b.property)).ToHashSet();
            Assert.Superset(expected, keyed);
        }
        Assert.True(DogAnimatorGraph.Reactions.Length >= 3);
        Assert.True(DogAnimatorGraph.Poses.Length >= 4);
        Assert.All(DogAnimatorGraph.Poses, p => Assert.NotNull(controller.FindState(DogAnimatorGraph.LoopState(p))));
        Assert.True(controller.FindState(DogAnimatorGraph.Idle)!.motion!.isLooping);
    }

    [Fact]
    public void The_body_follows_its_bones_each_frame()
    {
        var dog = Node.Instantiate(DogTemplates.BuildWorldDog(DogBreeds.Labrador));
        _host.Step();
        var skin = dog.GetComponentInChildren<DogSkin>()!;
        var jaw = DogBones.Index(DogBones.Jaw);
        var data = skin.data!;
        // Picks a vertex with no second bone weight, so its movement comes from the jaw alone. If
        // there were none, the index would be -1 and the array access below would throw.
        int onJaw = Array.FindIndex(data.weights, w => w.bone0 == jaw && w.weight1 == 0f);
        int onTail = Array.FindIndex(data.weights, w => w.bone0 == DogBones.Index(DogBones.Tail[0]) && w.weight1 == 0f);
        var jawBefore = skin.DeformedMesh!.vertices[onJaw];
        var tailBefore = skin.DeformedMesh.vertices[onTail];
        // The animator would write its own jaw rotation on the next step and undo the one set by
        // hand.
        dog.GetComponentInChildren<Animator>()!.Enabled = false;
        skin.bones[jaw].LocalEulerAngles = new Vector3(40f, 0f, 0f);
        _host.Step();
        // A turn of 40° moves a point by 2 * sin(20°), about 0.68, times its distance from the
        // axis, so 5 mm is passed from roughly 7 mm out. The tail vertex shows that the rest of
        // the body stays still.
        Assert.True(Vector3.Distance(jawBefore, skin.DeformedMesh.vertices[onJaw]) > 0.005f);
        Assert.True(Vector3.Distance(tailBefore, skin.DeformedMesh.vertices[onTail]) < 1e-4f);
    }

    [Fact]
    public void Sitting_keeps_the_front_paws_on_the_floor_for_tall_and_short_dogs()
    {
        foreach (var breed in new[] { DogBreeds.GermanShepherd, DogBreeds.Dachshund, DogBreeds.Chihuahua })
        {
            var dog = Node.Instantiate(DogTemplates.BuildWorldDog(breed));
            var controller = dog.GetComponent<DogController>()!;
            _host.Step();
            // The mode has to change before the tap, because the tap is what starts the pose, and
            // two seconds then let the dog settle into it.
            controller.ChangeMode(DogMode.pose);
            controller.OnDogTapped();
            _host.StepSeconds(2);
            var toe = dog.FindDeep(DogBones.LegBone(DogBones.FrontL, 2))!;
            // The upper limit grows with the dog: a shoulder height of 0.6 m allows 0.15 m. The
            // small negative limit tolerates a toe dipping slightly into the floor.
            Assert.InRange(toe.Position.Y, -0.02f, breed.shoulderHeight * 0.25f);
            Component.Destroy(dog);
            _host.Step();
        }
    }

    [Fact]
    public void The_gallery_shows_one_dog_at_a_time_moves_on_by_itself_and_lines_them_all_up()
    {
        DogGallery gallery = null!;
        _host.LoadMainScene("Gallery", s => gallery = DogGalleryScene.Assemble(s));
        _host.Step();
        Assert.Contains("DogGallery: showing Barkley (Beagle), 13 of 13", _host.LogSink.Lines);
        Assert.Single(gallery.shown);
        // The extra 0.05 s is five host steps, enough to get past the moment of the automatic
        // change. Starting from the last dog, moving on wraps around to index 0.
        _host.StepSeconds(gallery.autoAdvanceSeconds + 0.05);
        Assert.Equal(0, gallery.current);
        gallery.ToggleLineup();
        _host.Step();
        Assert.Equal(DogBreeds.All.Count, gallery.shown.Count);
        // Counts the dogs in the scene as well as in the gallery's own list, so one that was
        // dropped from the list but left in the scene would be noticed.
        Assert.Equal(DogBreeds.All.Count, Engine.Current.Scenes.FindAll<DogController>().Count);
        gallery.Next();
        _host.Step();
        Assert.Single(Engine.Current.Scenes.FindAll<DogController>());
        _host.StepSeconds(gallery.autoAdvanceSeconds + 0.05);
        Assert.Equal(0, gallery.current);
    }
}
