/*
 * Builds small canvas trees, turns them into a UIDrawList and compares the commands, their order,
 * rectangles, colours, clipping, texture coordinates and text, with values worked out by hand.
 * Most tests lay out with NewCanvas, NewRect and NewImage, call BuildDrawList and find commands by
 * graphic name; a change to the tree shows in the next build. The centre of a canvas lies at (360,
 * 780) with y pointing up, and the expected coordinates are built on that. The last test calls
 * Build repeatedly on one list to measure its allocations.
 */
using System.Numerics;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Platform.Tests.UI;

public sealed class DrawListTests : UiRig
{
    /// <summary>
    /// Single throws unless exactly one command carries the name, so each lookup also checks that
    /// the graphic was drawn once.
    /// </summary>
    private static UIDrawCommand For(UIDrawList list, string name) => list.commands.Single(c => c.graphic!.Name == name);

    [Fact]
    public void CanvasGroupsMultiplyAlphaDownTheTreeUntilOneIgnoresItsParents()
    {
        var canvas = NewCanvas();
        var outer = NewRect("Outer", canvas.Node, Vector2.Zero, new Vector2(400, 400));
        outer.Node.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var inner = NewImage("Inner", outer.Node, Vector2.Zero, new Vector2(100, 100), new Color(1, 0, 0, 0.8f));
        inner.Node.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var leaf = NewImage("Leaf", inner.Node, Vector2.Zero, new Vector2(10, 10));
        var independent = NewImage("Independent", inner.Node, Vector2.Zero, new Vector2(10, 10));
        var own = independent.Node.AddComponent<CanvasGroup>(g => { g.alpha = 0.9f; g.ignoreParentGroups = true; g.blocksRaycasts = false; });

        var list = BuildDrawList();
        // A group acts on the graphic of its own node as well: Inner's 0.8 is multiplied by its
        // own group's 0.5 and Outer's 0.5, giving 0.2.
        Assert.Equal(0.8f * 0.25f, For(list, "Inner").color.a, 5);
        Assert.Equal(0.25f, For(list, "Leaf").color.a, 5);
        // ignoreParentGroups starts the product afresh: 0.9 alone, not 0.9 × 0.25.
        Assert.Equal(0.9f, For(list, "Independent").color.a, 5);

        var (alpha, interactable, blocks) = CanvasGroup.GetEffective(leaf.Node);
        Assert.Equal(0.25f, alpha, 5);
        Assert.True(interactable && blocks);
        outer.Node.GetComponent<CanvasGroup>()!.interactable = false;
        Assert.False(CanvasGroup.GetEffective(leaf.Node).Interactable);
        Assert.True(CanvasGroup.GetEffective(independent.Node).Interactable);
        Assert.False(CanvasGroup.GetEffective(independent.Node).BlocksRaycasts);

        // A disabled group has no effect; a fully transparent one hides its subtree from drawing.
        own.Enabled = false;
        // With its own group off, Independent falls back under Outer's, so the zero alpha hides it
        // with the rest and no command is left.
        outer.Node.GetComponent<CanvasGroup>()!.alpha = 0f;
        list = BuildDrawList();
        Assert.Empty(list.commands);
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndChildrenInHierarchyOrder()
    {
        var top = NewCanvas("Top", sortingOrder: 5);
        var bottom = NewCanvas("Bottom", sortingOrder: -1);
        NewImage("T1", top.Node, Vector2.Zero, new Vector2(10, 10));
        var b1 = NewImage("B1", bottom.Node, Vector2.Zero, new Vector2(10, 10));
        NewImage("B1a", b1.Node, Vector2.Zero, new Vector2(10, 10));
        NewImage("B2", bottom.Node, Vector2.Zero, new Vector2(10, 10));
        var hidden = NewImage("Hidden", bottom.Node, Vector2.Zero, new Vector2(10, 10));
        hidden.Node.SetActive(false);

        var names = BuildDrawList().commands.Select(c => c.graphic!.Name).ToArray();
        Assert.Equal(new[] { "B1", "B1a", "B2", "T1" }, names);

        bottom.sortingOrder = 10;
        names = BuildDrawList().commands.Select(c => c.graphic!.Name).ToArray();
        Assert.Equal(new[] { "T1", "B1", "B1a", "B2" }, names);

        // Camera canvases come before overlays whatever their order, by camera depth; equal keys keep the order they came alive in.
        var later = NewCanvas("Later", sortingOrder: 5);
        NewImage("L1", later.Node, Vector2.Zero, new Vector2(10, 10));
        // Both camera canvases get sorting order 100, above the overlays' highest 10, so sorting
        // by that number alone would put them last. Far is made before Near, so Near coming first
        // is due to its smaller depth and not to age.
        Canvas OnCamera(string name, float depth)
        {
            var camera = new Node(name + " Camera").AddComponent<Camera>(c => c.depth = depth);
            var canvas = NewCanvas(name, sortingOrder: 100);
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = camera;
            NewImage(name + "1", canvas.Node, Vector2.Zero, new Vector2(10, 10));
            return canvas;
        }
        OnCamera("Far", 2);
        OnCamera("Near", 1);
        names = BuildDrawList().commands.Select(c => c.graphic!.Name).ToArray();
        Assert.Equal(new[] { "Near1", "Far1", "T1", "L1", "B1", "B1a", "B2" }, names);
        // The list is built again every frame: the same order the second time.
        Assert.Equal(names, BuildDrawList().commands.Select(c => c.graphic!.Name).ToArray());
    }

    [Fact]
    public void MasksClipDescendantsAndCanHideTheirOwnGraphic()
    {
        var canvas = NewCanvas();
        var outerMask = NewImage("OuterMask", canvas.Node, Vector2.Zero, new Vector2(200, 200));
        outerMask.Node.AddComponent<Mask>(m => m.showMaskGraphic = false);
        var innerMask = NewRect("InnerMask", outerMask.Node, new Vector2(100, 0), new Vector2(200, 50));
        innerMask.Node.AddComponent<RectMask2D>();
        // Child spans x 210…710 and y 530…1030, more than the masks' overlap, so the expected clip
        // rectangle comes from the masks alone.
        NewImage("Child", innerMask.Node, Vector2.Zero, new Vector2(500, 500));
        // Away lies around x 1360, wholly outside OuterMask, so it gets no command at all rather
        // than one clipped to nothing.
        NewImage("Away", outerMask.Node, new Vector2(1000, 0), new Vector2(10, 10));

        var list = BuildDrawList();
        Assert.DoesNotContain(list.commands, c => c.graphic!.Name is "OuterMask" or "Away");
        var child = For(list, "Child");
        Assert.True(child.clipped);
        // Outer mask spans x 260…460; inner one x 360…560 and y 755…805: the overlap.
        Assert.Equal(Rect.MinMaxRect(360, 755, 460, 805), child.clipRect);
    }

    [Fact]
    public void ImagesAndRawImagesCarryTheirTextureAndTexCoords()
    {
        var canvas = NewCanvas();
        var tex = new Texture2D(64, 32);
        var sprite = new Sprite(tex, new PixelRect(16, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var img = NewImage("Sprite", canvas.Node, Vector2.Zero, new Vector2(200, 100));
        img.sprite = sprite;
        img.preserveAspect = true;
        var raw = NewRect("Raw", canvas.Node, new Vector2(0, 300), new Vector2(50, 50)).Node.AddComponent<RawImage>(r =>
        {
            r.texture = tex;
            r.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        });
        var hbar = NewImage("Bar", canvas.Node, new Vector2(0, -300), new Vector2(200, 20));
        hbar.type = Image.Type.Filled;
        hbar.fillMethod = Image.FillMethod.Horizontal;
        hbar.fillOrigin = (int)Image.OriginHorizontal.Right;
        hbar.fillAmount = 0.25f;

        var list = BuildDrawList();
        var s = For(list, "Sprite");
        Assert.Same(tex, s.texture);
        // The sprite's pixel columns 16…48 of 64 become u 0.25…0.75; its 32 rows fill the
        // texture's height, so v runs 0…1.
        Assert.Equal(new Rect(0.25f, 0f, 0.5f, 1f), s.uvRect);
        Assert.Equal(new Rect(310, 730, 100, 100), s.rect); // square sprite kept square, centred
        var r = For(list, "Raw");
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), r.uvRect);
        var bar = For(list, "Bar");
        // The full bar spans x 260…460; a quarter of its 200 units, filled from the right, leaves
        // 410…460.
        Assert.Equal(new Rect(410, 470, 50, 20), bar.rect);
        Assert.Null(bar.texture);
        Assert.NotNull(raw);
    }

    /// <summary>
    /// The pieces form a 3 × 3 grid. At 50 × 60 the two 40-unit borders would need 80, so they
    /// scale by the tighter ratio, 50 / 80, to 25. The height then keeps a middle row of 10 while
    /// the middle column is 0 wide, which leaves 2 × 3 = 6 pieces.
    /// </summary>
    [Theory]
    // Wide and tall: the 40-unit corners keep their size, only the middle stretches.
    [InlineData(600f, 150f, 40f, 9)]
    [InlineData(120f, 500f, 40f, 9)]
    // Narrower than its two borders: the corners shrink evenly and the empty middle column goes.
    [InlineData(50f, 60f, 25f, 6)]
    public void A_sliced_rounded_panel_keeps_its_corners_at_any_size(float w, float h, float corner, int pieces)
    {
        var canvas = NewCanvas();
        var sprite = SpriteFactory.RoundedRect(128, 96, 39f);
        var panel = UIFactory.Image(NewRect("Panel", canvas.Node, Vector2.Zero, new Vector2(w, h)).Node, Color.White, sprite);
        Assert.Equal(Image.Type.Sliced, panel.type);

        var quads = BuildDrawList().commands.Where(c => c.graphic!.Name == "Panel").ToList();
        Assert.Equal(pieces, quads.Count);
        var whole = quads.Select(q => q.rect).Aggregate((a, b) => Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax)));
        Assert.Equal(w, whole.width, 3);
        Assert.Equal(h, whole.height, 3);
        // Ordering by x and then y picks the bottom-left corner piece.
        var corner0 = quads.OrderBy(q => q.rect.x).ThenBy(q => q.rect.y).First();
        Assert.Equal(corner, corner0.rect.width, 3);
        Assert.Equal(corner, corner0.rect.height, 3);
        // The corner shows the sprite's whole corner: 40 of its 128 × 96 pixels.
        Assert.Equal(40f / 128f, corner0.uvRect.width, 4);
        // This holds for the shrunk corner too: 25 units still show 40 pixels, so the corner is
        // scaled and not cut off.
        Assert.Equal(40f / 96f, corner0.uvRect.height, 4);
    }

    /// <summary>
    /// The sweep stretches with the rectangle: on 300 × 100 an eighth from the top ends at the
    /// corner, a triangle of 150 × 50 / 2 = 3750, which is 0.125 of 30000, where a true 45° would
    /// cover just 1250. The amounts here end at corners or edge middles, where area is in
    /// proportion to amount; a new case that ends elsewhere needs its own fraction.
    /// </summary>
    public static TheoryData<Image.FillMethod, int, bool, float, float> RadialCases => new()
    {
        // method, origin, clockwise, amount, expected covered fraction of the rectangle
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.125f, 0.125f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.25f, 0.25f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, false, 0.625f, 0.625f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Left, true, 1f, 1f },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, 0.5f },
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, 0.5f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void RadialFillCoversTheSweptPart(Image.FillMethod method, int origin, bool clockwise, float amount, float fraction)
    {
        var canvas = NewCanvas();
        var img = NewImage("Dial", canvas.Node, Vector2.Zero, new Vector2(300, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var list = BuildDrawList();
        float area = 0;
        foreach (var c in list.commands)
        {
            // A fill may arrive as quads or as triangles, so both are added up; a gap or an
            // overlap between pieces would change the sum.
            if (c.type == UIDrawCommandType.Quad) area += c.rect.width * c.rect.height;
            // Each triangle is three successive vertices in the list's shared vertices, from
            // firstVertex on. The type test in the condition skips the loop for other commands.
            for (int i = 0; c.type == UIDrawCommandType.Triangles && i < c.vertexCount; i += 3)
            {
                var a = list.vertices[c.firstVertex + i];
                var b = list.vertices[c.firstVertex + i + 1];
                var d = list.vertices[c.firstVertex + i + 2];
                area += MathF.Abs(Cross(b.position - a.position, d.position - a.position)) * 0.5f;
                // Texture coordinates follow positions across the rectangle (210…510 × 730…830).
                Assert.Equal((a.position.X - 210) / 300f, a.uv.X, 3);
                Assert.Equal((a.position.Y - 730) / 100f, a.uv.Y, 3);
            }
        }
        Assert.Equal(fraction * 300 * 100, area, 0);
    }

    [Fact]
    public void RadialFillSweepsFromTheOriginInTheChosenDirection()
    {
        // Clockwise from the top: an eighth ends at the top-right corner; counter-clockwise at the top-left.
        var canvas = NewCanvas();
        var img = NewImage("Dial", canvas.Node, Vector2.Zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillOrigin = (int)Image.Origin360.Top;
        // fillMethod is left at its default, and the expected points are those of a full-turn
        // fill: an eighth runs from the top middle (360, 830) to the corner (410, 830).
        img.fillAmount = 0.125f;
        var points = BuildDrawList().vertices.Select(v => v.position).ToList();
        Assert.Contains(new Vector2(410, 830), points);
        Assert.Contains(new Vector2(360, 830), points);
        Assert.DoesNotContain(new Vector2(310, 830), points);

        img.fillClockwise = false;
        points = BuildDrawList().vertices.Select(v => v.position).ToList();
        Assert.Contains(new Vector2(310, 830), points);
        Assert.DoesNotContain(new Vector2(410, 830), points);

        // A third of a turn clockwise from the right ends at −120°, on the bottom edge left of the middle.
        img.fillClockwise = true;
        img.fillOrigin = (int)Image.Origin360.Right;
        img.fillAmount = 1f / 3f;
        points = BuildDrawList().vertices.Select(v => v.position).ToList();
        // The end angle lies 30° past straight down. From the centre, 50 above the bottom edge,
        // that ray meets the edge 50 × tan 30° ≈ 28.9 left of the middle, near x 331.1.
        float x = 360 - 50 * MathF.Tan(30f * MathF.PI / 180f);
        Assert.Contains(points, p => MathF.Abs(p.Y - 730) < 1e-3f && MathF.Abs(p.X - x) < 1e-2f);
    }

    [Fact]
    public void TextWrapsAlignsAndFitsWithTheEngineMetrics()
    {
        var canvas = NewCanvas();
        // Headless metrics: regular letters are 0.55 em wide, spaces 0.3 em, lines 1.2 em tall.
        var text = NewRect("Label", canvas.Node, Vector2.Zero, new Vector2(100, 40)).Node.AddComponent<Text>(t =>
        {
            t.text = "aaaa bbbb cccc";
            t.fontSize = 20; // a word is 44 wide, two with a space 94
            t.alignment = TextAnchor.MiddleCenter;
        });
        // All three words on one line would need 3 × 44 + 2 × 6 = 144 of the 100 available, so the
        // third wraps.
        var lines = text.GetLines();
        Assert.Equal(new[] { "aaaa bbbb" }, lines.Select(l => l.Text)); // a second 24-tall line does not fit 40 high
        text.verticalOverflow = VerticalWrapMode.Overflow;
        lines = text.GetLines();
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, lines.Select(l => l.Text));
        Assert.Equal(24f, lines[0].Top - lines[1].Top, 3);
        Assert.Equal(-22f, lines[1].X, 3); // centred in a box from −50 to 50
        Assert.Equal(24f, lines[0].Top, 3); // a 48-tall block centred on 0

        var list = BuildDrawList();
        var run = list.commands.First(c => c.type == UIDrawCommandType.Text);
        Assert.Equal("aaaa bbbb", run.text);
        Assert.Equal(new Vector2(360 - 47, 780 + 24), run.textPosition);
        Assert.Equal(20f, run.fontSize);

        // Best fit settles on the largest size from 8 to 40 whose wrapped lines fit, and keeps to
        // the box height although verticalOverflow is still Overflow. At 16 two words take 75.2
        // and all three 115.2, which makes two lines.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 40;
        // Two lines at 16 are 38.4 tall; at 17 they are 40.8, over the 40 of the box.
        Assert.Equal(16, text.ResolvedFontSize);
    }

    /// <summary>
    /// Gives twice the signed area of the triangle spanned by a and b, negative when b lies
    /// clockwise from a, hence the Abs at the call.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The UI is laid out and collected every frame: once warm, that makes no garbage.</summary>
    [Fact]
    public void Building_the_draw_list_again_allocates_nothing()
    {
        var back = NewCanvas("Back", sortingOrder: 1);
        var front = NewCanvas("Front", sortingOrder: 2);
        var panel = NewImage("Panel", back.Node, Vector2.Zero, new Vector2(100, 100));
        panel.Node.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        NewImage("Icon", panel.Node, Vector2.Zero, new Vector2(10, 10));
        NewImage("Badge", front.Node, Vector2.Zero, new Vector2(10, 10));
        var list = new UIDrawList();
        // Two builds first let buffers grow and code be compiled, so that the third one measures
        // the steady state.
        list.Build();
        list.Build();

        // The counter covers this thread alone, so work on other threads does not disturb it. The
        // asserts come after the second reading because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Build();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, list.commands.Count);
        Assert.Equal(0, allocated);
        Assert.Equal(0.5f, CanvasGroup.GetEffective(panel.Node).Alpha);
        before = GC.GetAllocatedBytesForCurrentThread();
        // The assert above has already run GetEffective, so this call is warm too.
        CanvasGroup.GetEffective(panel.Node);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
