/*
 * Assembles the customization tray in one pass and hands back the component that runs it.
 * Catalogue entries are first turned into StyleButtonInfo lists, each pairing a label and swatch
 * with the call that applies the style. BuildPanel lays such a list out as a scrolling grid of
 * tiles, and BuildTab makes the tab that refers to the finished panel, so panels come before tabs
 * and tabs before the bar's handler. A tap on a tile runs its stored call on the
 * CustomizationSelectionUI given to BuildTray. The class holds no state; the nodes and components
 * it makes carry all the references.
 */
using Kestrel.Carving.Content.Audio;
using System.Numerics;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Animation;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>
/// Builds the customization tray on a canvas:
/// <code>
/// CustomizationWall                 full-screen catcher: Image, Button (bg), CustomizationWallUI
/// CustomizationTray                 Animator ("CustomizationTray" state, "direction" speed)
///   Tabs                            Button (opens and closes), CustomizationTypeSelection
///     BodyTab, HeadTab, ExteriorTab, InteriorTab, TrailTab   CustomizationTypeTab
///   Panels/BodyPanel … TrailPanel   StyleSelectionPanel; Viewport/Content holds the style buttons
/// </code>
/// Each panel starts with a "None" button that removes that customization.
/// </summary>
public static class CustomizationContent
{
    public const string WallName = "CustomizationWall";
    public const string TrayName = "CustomizationTray";

    public static CustomizationWallUI BuildTray(Node canvas, CustomizationSelectionUI selection)
    {
        var wall = UIFactory.Stretch(canvas, WallName);
        // The image is fully transparent but still catches touches, which gives the backdrop
        // button an area to be pressed without hiding the scene.
        var catcher = UIFactory.Image(wall, new Color(0, 0, 0, 0), catchesTouches: true);
        var bg = wall.AddComponent<Button>(b => b.targetGraphic = catcher);

        var tray = UIFactory.Rect(canvas, TrayName, Vector2.Zero, new Vector2(0, TrayStyle.ClosedOffset), new Vector2(0, TrayStyle.Height), new Vector2(0.5f, 0f));
        var rect = tray.GetComponent<RectTransform>()!;
        // The rect starts with one anchor at the bottom left. Moving the right anchor to 1 ties it
        // to the full canvas width, so the width of 0 given above means nothing is added to that
        // span.
        rect.anchorMax = new Vector2(1f, 0f);
        var animator = tray.AddComponent<Animator>(a => a.runtimeAnimatorController = TrayController());

        var tabsNode = UIFactory.Rect(tray, "Tabs", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, TrayStyle.TabBarHeight), new Vector2(0.5f, 1f));
        var tabsRect = tabsNode.GetComponent<RectTransform>()!;
        tabsRect.anchorMin = new Vector2(0f, 1f);
        tabsRect.anchorMax = new Vector2(1f, 1f);
        UIFactory.Button(tabsNode, TrayStyle.TabBar, sprite: SpriteFactory.RoundedRect(96, 64, 28));
        var grip = UIFactory.Rect(tabsNode, "Grip", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(90, 10));
        UIFactory.Image(grip, TrayStyle.Muted, SpriteFactory.RoundedRect(64, 16, 7));

        var panels = UIFactory.Stretch(tray, "Panels");
        var panelsRect = panels.GetComponent<RectTransform>()!;
        // Lowers the top edge of the panel area by the height of the tab bar, so the panels start
        // beneath the tabs instead of under them.
        panelsRect.offsetMax = new Vector2(0, -TrayStyle.TabBarHeight);

        // One row per tab, in order from left to right. Name goes into the node names and Label is
        // what the player reads, so the two may differ, as with Head and Hats. The first entry of
        // each Styles array must be the removing one, because BuildPanel makes the None tile from
        // it.
        var tabs = new (CustomizationType Type, string Name, string Label, StyleButtonInfo[] Styles)[]
        {
            (CustomizationType.BodyAccessory, "Body", "Body", Accessories(PumpkinCatalog.BodyAccessories, (s, i) => s.BodyAccessoryChange(i), s => s.BodyAccessoryRemove())),
            (CustomizationType.HeadAccessory, "Head", "Hats", Accessories(PumpkinCatalog.HeadAccessories, (s, i) => s.HeadAccessoryChange(i), s => s.HeadAccessoryRemove())),
            (CustomizationType.Exterior, "Exterior", "Skin", Exteriors()),
            (CustomizationType.Interior, "Interior", "Light", Interiors()),
            (CustomizationType.TrailAccessory, "Trail", "Trails", Accessories(PumpkinCatalog.TrailAccessories, (s, i) => s.TrailAccessoryChange(i), s => s.TrailAccessoryRemove())),
        };

        var made = new Dictionary<CustomizationType, CustomizationTypeTab>();
        // Five tabs over 720 units give 144 each. A new row in the table narrows the tabs by
        // itself, but its type must also be handed to the selection bar below.
        float tabWidth = 720f / tabs.Length;
        for (int t = 0; t < tabs.Length; t++)
        {
            var (type, name, label, styles) = tabs[t];
            var panel = BuildPanel(panels, $"{name}Panel", type, selection, styles);
            panel.Node.AddComponent<StyleTileMarks>(m =>
            {
                m.customizationType = type;
                // The tiles are read in the order BuildPanel made them, so mark 0 belongs to None
                // and mark n + 1 to style n. Each child of the content needs a child named
                // "Selected", so anything else added to the grid would break this lookup.
                m.marks = panel.panelContent!.Children.Select(tile => tile.Find("Selected")!).ToArray();
            });
            made[type] = BuildTab(tabsNode, $"{name}Tab", label, type, panel, t, tabWidth);
        }

        // The bar's own handler must come after the tabs exist: it builds its map on creation.
        var selectionBar = tabsNode.AddComponent<CustomizationTypeSelection>(s =>
        {
            s.bodyCustomizationTypeTab = made[CustomizationType.BodyAccessory];
            s.headCustomizationTypeTab = made[CustomizationType.HeadAccessory];
            s.exteriorCustomizationTypeTab = made[CustomizationType.Exterior];
            s.interiorCustomizationTypeTab = made[CustomizationType.Interior];
            s.trailCustomizationTypeTab = made[CustomizationType.TrailAccessory];
        });

        // Comes last because it needs the animator, the tab bar's handler and the backdrop button,
        // all made above.
        return wall.AddComponent<CustomizationWallUI>(w =>
        {
            w.customizationUIAnimator = animator;
            w.customizationPanelsContainer = selectionBar;
            w.bg = bg;
            w.drawerOpenAudioID = CarvingSoundIds.DrawerOpen;
            w.drawerCloseAudioID = CarvingSoundIds.DrawerClose;
        });
    }

    /// <summary>The tray's one state: the slide, played at the speed of "direction".</summary>
    public static AnimatorController TrayController()
    {
        // The empty path aims the curve at the node that carries the Animator, which is the tray
        // itself. The curve goes from ClosedOffset at time 0 to 0 at SlideSeconds, so playing
        // forward opens the tray and playing backward closes it. Its first value equals the
        // position BuildTray gives the rect, so the tray doesn't jump when the animator takes
        // over.
        var clip = new AnimationClip(CustomizationWallUI.TrayState)
            .Curve("", "RectTransform.anchoredPosition.y", AnimationCurve.EaseInOut(0f, TrayStyle.ClosedOffset, TrayStyle.SlideSeconds, 0f));
        var controller = new AnimatorController("CustomizationTray");
        // A starting value of 0 makes the state's speed 0, which holds the tray on the first
        // frame, closed, until a direction is set. The state below looks the parameter up by this
        // same name.
        controller.AddParameter(CustomizationWallUI.DirectionParameter, AnimatorControllerParameterType.Float, 0f);
        controller.AddState(CustomizationWallUI.TrayState, clip).speedParameter = CustomizationWallUI.DirectionParameter;
        return controller;
    }

    private static CustomizationTypeTab BuildTab(Node bar, string name, string label, CustomizationType type, StyleSelectionPanel panel, int index, float width)
    {
        // Tabs are placed by distance from the bar's left edge, each centred in its slot. With a
        // width of 144, index 2 is centred at 144 × 2.5 = 360 and is 130 wide, which leaves a gap
        // of 14 between neighbours.
        var node = UIFactory.Rect(bar, name, new Vector2(0f, 0.5f), new Vector2(width * (index + 0.5f), -8), new Vector2(width - 14, 92), new Vector2(0.5f, 0.5f));
        // The image is white and the tint gives the colour: the selected tab (not interactable) shows the accent.
        var image = UIFactory.Image(node, Color.White, SpriteFactory.RoundedRect(96, 64, 24), catchesTouches: true);
        var colours = ColorBlock.defaultColorBlock;
        colours.normalColor = TrayStyle.Tab;
        colours.highlightedColor = TrayStyle.Tab * 1.15f;
        colours.pressedColor = TrayStyle.Tab * 0.8f;
        colours.selectedColor = TrayStyle.Tab;
        colours.disabledColor = TrayStyle.Accent;
        colours.fadeDuration = 0.08f;
        var button = node.AddComponent<Button>(b =>
        {
            b.targetGraphic = image;
            b.colors = colours;
        });
        UIFactory.Label(node, "Label", label, 28, TrayStyle.Text, style: FontStyle.Bold);
        return node.AddComponent<CustomizationTypeTab>(t =>
        {
            t.customizationType = type;
            t.tabContent = panel;
            t.tabButton = button;
            t.image = image;
        });
    }

    /// <summary>
    /// Builds one scrolling page of tiles. The styles array must not be empty: entry 0 supplies the
    /// None tile's action, and the entries after it become the numbered styles.
    /// </summary>
    private static StyleSelectionPanel BuildPanel(Node panels, string name, CustomizationType type, CustomizationSelectionUI selection, StyleButtonInfo[] styles)
    {
        var node = UIFactory.Stretch(panels, name);
        var background = UIFactory.Image(node, TrayStyle.Panel, catchesTouches: true);
        var viewport = UIFactory.Stretch(node, "Viewport", 16f);
        viewport.AddComponent<RectMask2D>();
        var content = UIFactory.Rect(viewport, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1f));
        var contentRect = content.GetComponent<RectTransform>()!;
        // The content spans the viewport's width and hangs from its top edge. With the pivot also
        // at the top, added height extends downward and the first row stays in place.
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = new Vector2(1f, 1f);
        const int Columns = 3;
        var cell = new Vector2(210, 230);
        var spacing = new Vector2(14, 16);
        int rows = (styles.Length + Columns) / Columns;
        // The height is worked out here because the scroll range depends on it. Each row takes 230
        // + 16 = 246 units, and 16 more are added for the whole grid, so two rows give 508.
        contentRect.sizeDelta = new Vector2(0, rows * (cell.Y + spacing.Y) + 16);
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = cell;
            g.spacing = spacing;
            g.padding = new RectOffset { top = 8, left = 4 };
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = Columns;
            g.childAlignment = TextAnchor.UpperCenter;
        });

        // The None tile has no swatch, so StyleButton draws the crossed ring and attaches no
        // picture; the index of -1 is therefore not used to look up a style.
        StyleButton(content, "None", "None", null, type, -1, selectionOf: selection, styles[0].Choose);
        // Entry 0 is None, so entry i stands for catalogue index i - 1: entry 1 becomes "Style 0"
        // with index 0, the same number its Choose action passes on.
        for (int i = 1; i < styles.Length; i++)
            StyleButton(content, $"Style {i - 1}", styles[i].Label, styles[i].Swatch, type, i - 1, selection, styles[i].Choose);

        var scroll = node.AddComponent<ScrollRect>(s =>
        {
            s.content = contentRect;
            s.viewport = viewport.GetComponent<RectTransform>();
            s.horizontal = false;
            s.vertical = true;
            s.movementType = ScrollRect.MovementType.Clamped;
        });
        return node.AddComponent<StyleSelectionPanel>(p =>
        {
            p.panelContent = content;
            p.background = background;
            p.scrollRect = scroll;
        });
    }

    /// <summary>
    /// Builds one tile from back to front: selection frame, swatch or crossed ring, picture, then
    /// caption. A null swatch picks the ring and leaves out the picture.
    /// </summary>
    private static void StyleButton(Node content, string name, string label, Color? swatch, CustomizationType type, int styleIndex,
        CustomizationSelectionUI selectionOf, Action<CustomizationSelectionUI> choose)
    {
        var node = UIFactory.Rect(content, name, new Vector2(0f, 1f), Vector2.Zero, new Vector2(210, 230), new Vector2(0f, 1f));
        var button = UIFactory.Button(node, TrayStyle.Card, sprite: SpriteFactory.RoundedRect(96, 96, 26));
        // The chosen tile wears an accent frame and a badge.
        var selected = UIFactory.Stretch(node, "Selected", -4f);
        // The frame reaches 4 units past the tile, and the card-coloured layer on top is inset by
        // 6, so an accent border 6 units wide remains visible, 4 outside the tile and 2 inside.
        UIFactory.Image(selected, TrayStyle.Accent, SpriteFactory.RoundedRect(96, 96, 28));
        UIFactory.Image(UIFactory.Stretch(selected, "Inside", 6f), TrayStyle.Card, SpriteFactory.RoundedRect(96, 96, 24));
        var tick = UIFactory.Rect(selected, "Tick", new Vector2(1f, 1f), new Vector2(-8, -8), new Vector2(44, 44), new Vector2(1f, 1f));
        UIFactory.Image(tick, TrayStyle.Accent, SpriteFactory.Disc(64));
        var dot = UIFactory.Rect(tick, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        UIFactory.Image(dot, Color.White, SpriteFactory.Disc(32));
        // Hidden until the tile is chosen. BuildTray finds this node by its name and passes it to
        // StyleTileMarks, so the name must match there.
        selected.SetActive(false);
        var icon = UIFactory.Rect(node, "Swatch", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(150, 150), new Vector2(0.5f, 1f));
        if (swatch is { } c)
        {
            // A light rim keeps dark items visible on the dark tray.
            var rim = UIFactory.Stretch(icon, "Rim", -5f);
            UIFactory.Image(rim, new Color(1f, 1f, 1f, 0.55f), SpriteFactory.Disc(128));
            UIFactory.Image(UIFactory.Stretch(icon, "Colour"), c, SpriteFactory.Disc(128));
            var shine = UIFactory.Rect(icon, "Shine", new Vector2(0.35f, 0.68f), Vector2.Zero, new Vector2(34, 34));
            UIFactory.Image(shine, new Color(1f, 1f, 1f, 0.35f), SpriteFactory.Disc(64));
            // The item's own picture takes the swatch's place once the studio has rendered it.
            var pictureNode = UIFactory.Rect(node, "Picture", new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(160, 160), new Vector2(0.5f, 1f));
            // A soft disc in the item's colour, lightened, so dark items stand out from the tray.
            var glow = UIFactory.Stretch(pictureNode, "Backdrop", 8f);
            // Moves each channel 55% of the way to white, so a black item gets a mid grey of 0.55,
            // then replaces the alpha with 0.22 to keep the disc faint.
            UIFactory.Image(glow, Color.Lerp(c, Color.White, 0.55f) with { a = 0.22f }, SpriteFactory.Disc(128));
            var picture = UIFactory.Image(UIFactory.Stretch(pictureNode, "Render"), Color.White);
            picture.preserveAspect = true;
            pictureNode.SetActive(false);
            pictureNode.AddComponent<StyleTilePicture>(p =>
            {
                p.customizationType = type;
                p.styleIndex = styleIndex;
                p.picture = picture;
                p.swatch = icon;
            });
        }
        else
        {
            UIFactory.Image(icon, TrayStyle.Muted, SpriteFactory.Ring(128, 0.1f));
            UIFactory.Label(icon, "Cross", "×", 72, TrayStyle.Muted);
        }
        var caption = UIFactory.Rect(node, "Caption", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(200, 50), new Vector2(0.5f, 0f));
        UIFactory.Text(caption, label, 26, TrayStyle.Text);
        // The action receives the selection as its argument, so the style lists can be built
        // without knowing which selection they will act on.
        button.onClick.AddPersistentListener(selectionOf, choose);
    }

    /// <summary>
    /// Turns a catalogue list into tile entries, with the removing entry put first. The position in
    /// items is the index handed to change, so the order of the catalogue decides which style a
    /// tile applies.
    /// </summary>
    private static StyleButtonInfo[] Accessories((string Name, Color Swatch)[] items, Action<CustomizationSelectionUI, int> change, Action<CustomizationSelectionUI> remove)
    {
        var list = new List<StyleButtonInfo> { new("None", default, remove) };
        for (int i = 0; i < items.Length; i++)
        {
            // The lambda runs only when a tile is tapped, and a for loop has a single i shared by
            // all passes. Without this copy, every tile of a three-item list would pass 3, the
            // value i ends on.
            int index = i;
            list.Add(new StyleButtonInfo(items[i].Name, items[i].Swatch, s => change(s, index)));
        }
        return [.. list];
    }

    /// <summary>
    /// Same layout as Accessories, with None first, but the swatch is the skin colour of each
    /// exterior.
    /// </summary>
    private static StyleButtonInfo[] Exteriors()
    {
        var list = new List<StyleButtonInfo> { new("None", default, s => s.ExteriorStyleRemove()) };
        for (int i = 0; i < PumpkinCatalog.Exteriors.Length; i++)
        {
            int index = i;
            list.Add(new StyleButtonInfo(PumpkinCatalog.Exteriors[i].Name, PumpkinCatalog.Exteriors[i].Skin, s => s.ExteriorStyleChange(index)));
        }
        return [.. list];
    }

    /// <summary>
    /// Same layout again, showing the glow colour of each interior as its swatch, since this tab
    /// sets the light inside.
    /// </summary>
    private static StyleButtonInfo[] Interiors()
    {
        var list = new List<StyleButtonInfo> { new("None", default, s => s.InteriorStyleRemove()) };
        for (int i = 0; i < PumpkinCatalog.Interiors.Length; i++)
        {
            int index = i;
            list.Add(new StyleButtonInfo(PumpkinCatalog.Interiors[i].Name, PumpkinCatalog.Interiors[i].Glow, s => s.InteriorStyleChange(index)));
        }
        return [.. list];
    }
}
