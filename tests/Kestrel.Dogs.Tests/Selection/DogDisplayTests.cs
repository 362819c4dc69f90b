/*
 * Checks how dogs are laid out in the selection grid and what choosing one creates, announces,
 * hides and removes. A shared rig supplies the host, content node and camera, and the Display
 * helper builds the canvas, grid, camera mode and selfie holder before the display manager that
 * uses them. Tests then press the built buttons or call the display manager, and read the results
 * from its dogs, its events and the grid's layout.
 */
using System.Numerics;
using Kestrel.Dogs.Selection;
using Kestrel.Dogs.Selfie;
using Kestrel.Dogs.Tests.Support;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Tests.Selection;

public sealed class DogDisplayTests : IDisposable
{
    private readonly DogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes n dogs named by index. Without world templates each still has a selfie template, which
    /// gives the case of a dog that can be shown only in the selfie view.
    /// </summary>
    private static DogData[] Dogs(int n, bool worldTemplates = true) => Enumerable.Range(0, n).Select(i => new DogData
    {
        dogTemplate = worldTemplates ? DogRig.DogTemplate("Dog " + i) : null,
        dogSelfieTemplate = DogRig.SelfieTemplate("Selfie " + i),
        dogUIData = new DogUIData { dogName = "Dog " + i },
    }).ToArray();

    /// <summary>
    /// The same builder serves the regular and the wide button; the component is given its button,
    /// icon and text here because the grid makes its copies from this template.
    /// </summary>
    private static Node ButtonTemplate(string name)
    {
        var root = Node.CreateTemplate(name);
        RectTransform.Ensure(root);
        var button = UIFactory.Button(root, Kestrel.Platform.Rendering.Color.White);
        var icon = UIFactory.Rect(root, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var text = UIFactory.Text(UIFactory.Stretch(root, "Name"), "", 20, Kestrel.Platform.Rendering.Color.Black);
        root.AddComponent<DogSelectionButton>(b =>
        {
            b.thisButton = button;
            b.icon = UIFactory.Image(icon, Kestrel.Platform.Rendering.Color.White);
            b.displayName = text;
        });
        return root;
    }

    /// <summary>A display manager with a grid of the given width and height, and a camera mode holding the selfie container.</summary>
    private (DogDisplayManager Display, DogSelectionManager Grid) Display(DogData[] dogs, float width = 1000f, float height = 1400f, int columns = 4)
    {
        var canvas = UIFactory.Canvas("UI", parent: _rig.Content);
        var gridNode = UIFactory.Rect(canvas, "Grid", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        gridNode.AddComponent<GridLayoutGroup>(g =>
        {
            // The column count is fixed, so the number of dogs sets the number of rows, and with
            // it the room for each cell's height.
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = columns;
            g.spacing = new Vector2(20f, 30f);
            g.padding = new RectOffset(0, 0, 40, 60);
        });
        var grid = gridNode.AddComponent<DogSelectionManager>(m =>
        {
            // Three templates: one for full rows, one for a lone dog in the last row, and an empty
            // rectangle that takes the grid cell around that wide button.
            m.selectionButtonTemplate = ButtonTemplate("Regular");
            m.streachedButtonTemplate = ButtonTemplate("Wide");
            m.emptyRectTemplate = Node.CreateTemplate("Fill");
        });
        new Node("Camera Mode", _rig.Content).AddComponent<CameraMode>();
        new Node("Selfie Dogs", _rig.Content).AddComponent<SelfieDogManager>();
        var display = new Node("Display", _rig.Content).AddComponent<DogDisplayManager>(d =>
        {
            d.dogData = dogs;
            d.dogSelectionManager = grid;
        });
        // The components need a few frames to start and build the grid, so callers get back one
        // that is already filled.
        _rig.Host.StepFrames(3);
        return (display, grid);
    }

    /// <summary>Presses the i-th dog's button, regular or in the last row.</summary>
    private static void Press(DogSelectionManager grid, int i) =>
        grid.Node.GetComponentsInChildren<DogSelectionButton>()[i].thisButton!.Press();

    [Fact]
    public void Thirteen_dogs_in_four_columns_make_three_full_rows_and_one_button_as_wide_as_the_row()
    {
        var (_, grid) = Display(Dogs(13));
        var children = grid.Node.Children;
        Assert.Equal(13, children.Count);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "Dog Dog " + i), children.Take(12).Select(c => c.Name));
        // The thirteenth cell is the empty rectangle, and the wide button is its only child. The
        // grid sizes its direct children, so the button can be wider than a cell only one level
        // down.
        var fill = children[12];
        var wide = Assert.Single(fill.Children);
        var layout = grid.layoutGroup!;
        // Four cells and the three gaps between them.
        float row = layout.cellSize.X * 4 + layout.spacing.X * 3;
        var rect = wide.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(row, layout.cellSize.X), rect.sizeDelta);
        Assert.Equal("Dog 12", wide.GetComponent<DogSelectionButton>()!.displayName!.text);
        // Square picture side plus the name text height.
        Assert.Equal(layout.cellSize.X + grid.buttonTextHeight, layout.cellSize.Y);
    }

    [Fact]
    public void Eight_dogs_make_two_full_rows_and_the_margins_follow_the_fill_width()
    {
        var (_, grid) = Display(Dogs(8));
        Assert.Equal(8, grid.Node.ChildCount);
        // Eight divides evenly by four, so there is no last row to fill and each child is a
        // regular button.
        Assert.All(grid.Node.Children, c => Assert.NotNull(c.GetComponent<DogSelectionButton>()));
        var layout = grid.layoutGroup!;
        Assert.Equal((100, 100), (layout.padding.left, layout.padding.right));
        // Width bound: (1000 − 200 − 3 × 20) / 4 = 185; height bound: (1400 − (30 + 100)) / 2 − 50 = 585.
        Assert.Equal(new Vector2(185f, 235f), layout.cellSize);
    }

    [Fact]
    public void The_height_bounds_the_cell_when_there_are_many_rows()
    {
        // The width would allow cells of 185, so the smaller height bound wins. The cell is then
        // 77.5 + 50 = 127.5 high, the 50 being the text height.
        var (_, grid) = Display(Dogs(13), height: 700f);
        // Four rows: (700 − (3 × 30 + 100)) / 4 − 50 = 77.5.
        Assert.Equal(new Vector2(77.5f, 127.5f), grid.layoutGroup!.cellSize);
    }

    [Fact]
    public void A_button_press_makes_both_dogs_and_announces_them_and_a_second_choice_keeps_the_world_dog()
    {
        var (display, grid) = Display(Dogs(3));
        var anchor = new Node("Anchor", _rig.Content) { Position = new Vector3(0f, 0.3f, 1f) };
        display.trackedTarget = anchor;
        var journal = new List<string>();
        display.onDogSelected!.AddListener(d => journal.Add("selected " + d?.dogUIData.dogName));
        display.onDogSpawned!.AddListener(d => journal.Add("spawned " + d?.Node.Name));

        Press(grid, 1);

        // The choice is announced before the dog made for it, so listeners to the first event
        // cannot count on a new world dog.
        Assert.Equal(["selected Dog 1", "spawned World Dog"], journal);
        var world = display.worldDog!;
        Assert.Same(anchor, world.Node.Parent);
        Assert.Equal("Dog 1", display.selfieDog!.Node.Name);
        Assert.Same(_rig.Engine().Scenes.FindFirst<CameraMode>()!.selfieAssets, display.selfieDog.Node.Parent);

        // Hidden first, so that the next press has to show the dog again as well as keep the same
        // instance.
        display.SetWorldDogVisibility(false);
        Press(grid, 2);
        Assert.Same(world, display.worldDog);
        Assert.True(world.Node.ActiveSelf);

        display.ResetSelectedDog();
        // The world dog's removal is checked after a step, not straight after the reset.
        _rig.Host.Step();
        Assert.False(world.IsAlive);
        Assert.Null(display.selectedDog);
        // A reset raises both events with null, and the null name adds nothing to the text,
        // leaving only the prefix.
        Assert.Equal(["selected ", "spawned "], journal.TakeLast(2));
    }

    [Fact]
    public void A_dog_without_a_world_template_still_gets_its_selfie_dog_and_is_announced_without_a_world_dog()
    {
        var (display, _) = Display(Dogs(13, worldTemplates: false));
        // Starts as a real controller, so a null at the end proves that the event was raised with
        // null and not that it never came.
        DogController? spawned = new Node("placeholder").AddComponent<DogController>();
        DogData? selected = null;
        display.onDogSelected!.AddListener(d => selected = d);
        display.onDogSpawned!.AddListener(d => spawned = d);

        display.AutoSelectStartingDog();
        // A second call must change nothing: the checks below allow one logged error and one
        // living selfie dog.
        display.AutoSelectStartingDog();
        _rig.Host.StepFrames(2);

        Assert.Same(display.dogData[12], selected);
        Assert.Null(spawned);
        Assert.NotNull(display.selfieDog);
        Assert.Single(_rig.Errors(), e => e == "DogDisplayManager::Error: the world template is empty for the dog Dog 12");
        // The selfie dog may hang below the content node or below the camera, so both are
        // searched, inactive nodes included, and destroyed ones are left out.
        Assert.Single(_rig.Content.GetComponentsInChildren<DogSelfieController>(includeInactive: true).Where(c => c.IsAlive)
            .Concat(_rig.Camera.Node.GetComponentsInChildren<DogSelfieController>(includeInactive: true)));
    }

    [Fact]
    public void The_world_dog_shows_in_the_rear_view_only()
    {
        var (display, grid) = Display(Dogs(1));
        Press(grid, 0);

        // Switching the view only toggles the dog's active state; the same world dog must be back
        // in the rear view.
        display.SwitchCameraMode(CameraViewMode.Selfie);
        Assert.False(display.worldDog!.Node.ActiveSelf);
        display.SwitchCameraMode(CameraViewMode.Rear);
        Assert.True(display.worldDog.Node.ActiveSelf);
    }
}
