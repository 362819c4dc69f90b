/*
 * Builds the dog grid from measurements taken in Start, which must run before DisplayDogData. That
 * method sizes the cells, adds the full rows as direct children for the layout group to place, and
 * puts leftover dogs into a single extra child. Inside that child the buttons are positioned by
 * computed offsets. Each button gets the dog's action and a sound.
 */
using System.Numerics;
using Kestrel.Dogs.Sound;
using Kestrel.Platform;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Selection;

/// <summary>
/// The grid of dog buttons: full rows of square pictures with the name below, and a last,
/// incomplete row whose buttons share the whole row width, sized from the grid's fill width.
/// </summary>
public sealed class DogSelectionManager : Component
{
    public int buttonTextHeight = 50;
    public Node? selectionButtonTemplate;
    public Node? emptyRectTemplate;
    public Node? streachedButtonTemplate;
    /// <summary>Left and right margins as a percentage of the grid's width.</summary>
    public float paddingPercent = 10f;
    public ButtonAudio? ButtonAudio;

    [RuntimeState] public GridLayoutGroup? layoutGroup;
    [RuntimeState] public DogButtonFactory? dogButtonFactory;
    [RuntimeState] public float fillWidth;
    [RuntimeState] public float fillHeight;
    [RuntimeState] public int columns;

    protected override void Start()
    {
        layoutGroup = GetComponent<GridLayoutGroup>();
        dogButtonFactory = new DogButtonFactory();
        var size = RectTransform.Ensure(Node).rect.size;
        (fillWidth, fillHeight) = (size.X, size.Y);
        // At least one column, also without a layout group, since the count is used as a divisor.
        columns = Math.Max(1, layoutGroup?.constraintCount ?? 1);
    }

    public void DisplayDogData(IReadOnlyList<DogData> dogs)
    {
        int n = dogs.Count;
        if (n == 0 || layoutGroup is null || dogButtonFactory is null) return;
        // Integer division drops the incomplete row: 14 dogs in 3 columns give 3 * 4 = 12, leaving
        // 2.
        int full = columns * (n / columns);
        // Must precede the last row, whose widths are derived from the cell size set here.
        SetupGridLayout(n);
        for (int i = 0; i < full; i++)
        {
            if (selectionButtonTemplate is null) break;
            var ui = dogs[i].dogUIData;
            var button = dogButtonFactory.CreateButton(selectionButtonTemplate, Node);
            NameAfter(button, ui);
            button?.InitializeButton(ui.dogIcon, ui.dogName, buttonTextHeight);
            SetupButtonEvents(button, ui.buttonAction);
        }
        if (full < n && emptyRectTemplate is not null)
        {
            var fill = dogButtonFactory.CreateRect(emptyRectTemplate, Node);
            InitializeRemainingDogButtons(fill, dogs.Skip(full).Select(d => d.dogUIData).ToList());
        }
    }

    public void SetupGridLayout(int dogCount)
    {
        var grid = layoutGroup!;
        float rows = MathF.Ceiling(dogCount / (float)columns);
        int pad = (int)MathF.Floor(fillWidth * paddingPercent / 100f);
        grid.padding.left = pad;
        grid.padding.right = pad;
        // With width 1000, 10 percent padding, spacing 10 and 3 columns this is (1000 - 200 - 20)
        // / 3 = 260.
        float byWidth = (fillWidth - grid.padding.left - grid.padding.right - grid.spacing.X * (columns - 1)) / columns;
        // The text height is taken off each row: height 1600, 5 rows, spacing 10, no vertical
        // padding and text 50 give 1560 / 5 - 50 = 262.
        float byHeight = (fillHeight - (grid.spacing.Y * (rows - 1) + grid.padding.top + grid.padding.bottom)) / rows - buttonTextHeight;
        // The smaller side wins so that the grid fits both ways; here 260, for a cell of 260 by
        // 310.
        float cell = MathF.Min(byWidth, byHeight);
        grid.cellSize = new Vector2(cell, cell + buttonTextHeight);
    }

    private void InitializeRemainingDogButtons(Node fill, List<DogUIData> rest)
    {
        var grid = layoutGroup!;
        int k = rest.Count;
        float rowWidth = grid.cellSize.X * columns + grid.spacing.X * (columns - 1);
        // Cells of 260 in 3 columns with spacing 10 make a row of 800, so two buttons get (800 -
        // 10) / 2 = 395 each, at x 0 and 405. The caller ensures k is at least 1.
        float width = (rowWidth - grid.spacing.X * (k - 1)) / k;
        // Picture height only: the name sits beside the picture here, so no text height is added.
        float height = grid.cellSize.X;
        for (int i = 0; i < k; i++)
        {
            if (streachedButtonTemplate is null) break;
            float x = (width + grid.spacing.X) * i;
            var button = dogButtonFactory!.CreateButton(streachedButtonTemplate, fill);
            NameAfter(button, rest[i]);
            button?.InitializeButton(rest[i].dogIcon, rest[i].dogName, new Rect(x, 0f, width, height));
            SetupButtonEvents(button, rest[i].buttonAction);
        }
    }

    /// <summary>Each button is named after its dog ("Dog Barkley"), so scripts and tools can find it.</summary>
    private static void NameAfter(DogSelectionButton? button, DogUIData ui)
    {
        if (button is not null) button.Node.Name = "Dog " + ui.dogName;
    }

    /// <summary>The dog's selection first, then the button sound.</summary>
    private void SetupButtonEvents(DogSelectionButton? button, Action? select)
    {
        if (button is null) return;
        // The action is taken as it is now; replacing buttonAction later does not change buttons
        // already made.
        if (select is not null) button.AddClickEvent(select);
        button.AddClickEvent(() =>
        {
            // Looked up at a click and then shared by the grid's buttons; if none is found, the
            // next click searches again.
            ButtonAudio ??= Engine.Current.Scenes.FindFirst<ButtonAudio>();
            ButtonAudio?.TriggerButtonSound();
        });
    }
}
