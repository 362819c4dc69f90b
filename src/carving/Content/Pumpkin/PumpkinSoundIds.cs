namespace Kestrel.Carving.Content.Pumpkin;

/// <summary>Ids in the carving audio table that the pumpkin's components play.</summary>
public static class PumpkinSoundIds
{
    public const string ScanGood = "scanGood";
    public const string CustomizationSelect = "customizationSelect";
    public const string CustomizationRemove = "customizationRemove";
    public const string DrawerOpen = "drawerOpen";
    public const string DrawerClose = "drawerClose";
}
