using Kestrel.Platform;

namespace Kestrel.Carving.Pumpkin;

/// <summary>
/// Marks the chosen tile of one style panel: the "None" tile while nothing of that kind is
/// applied, else the tile of the applied style. It follows the customizations handler, so
/// choices made elsewhere (the flow strips everything when anchoring starts) show too.
/// </summary>
public sealed class StyleTileMarks : Component
{
    public CustomizationType customizationType;
    public CustomizationsHandler? customizationsHandler;
    /// <summary>One mark per tile: [0] the "None" tile, [i + 1] style i.</summary>
    public Node[] marks = [];

    [RuntimeState] public int markedTile;

    protected override void Start()
    {
        customizationsHandler?.onCustomizationApplied.AddListener(Applied);
        Mark(0);
    }

    protected override void OnDestroy() => customizationsHandler?.onCustomizationApplied.RemoveListener(Applied);

    private void Applied(CustomizationType type, int styleIndex)
    {
        if (type == customizationType) Mark(styleIndex + 1);
    }

    private void Mark(int tile)
    {
        markedTile = tile >= 0 && tile < marks.Length ? tile : 0;
        for (int i = 0; i < marks.Length; i++)
            if (marks[i].Alive()) marks[i].SetActive(i == markedTile);
    }
}
