namespace Kestrel.Carving.Content.Audio;

/// <summary>The ids of the carving audio table, for the components that look their sounds up.</summary>
public static class CarvingSoundIds
{
    public const string CardSwipe = "cardSwipe";
    public const string PumpkinEmerge = "pumpkinEmerge";
    public const string ScanGood = "scanGood";
    public const string Photo = "photo";
    public const string CustomizationSelect = "customizationSelect";
    public const string CustomizationRemove = "customizationRemove";
    public const string DrawerOpen = "drawerOpen";
    public const string DrawerClose = "drawerClose";

    public static IReadOnlyList<string> All { get; } =
        [CardSwipe, PumpkinEmerge, ScanGood, Photo, CustomizationSelect, CustomizationRemove, DrawerOpen, DrawerClose];
}
