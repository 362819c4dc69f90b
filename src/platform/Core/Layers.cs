namespace Kestrel.Platform;

/// <summary>Names of the 32 layers. The built-in ones are fixed; the others are project layers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>The simulated room, seen only by the rear camera's picture.</summary>
    public const int Room = 8;
    /// <summary>The simulated user, seen only by the front camera's picture.</summary>
    public const int User = 9;
    /// <summary>The carved pumpkin and its customizations.</summary>
    public const int Pumpkin = 10;
    /// <summary>Drawn only into the carving mask render.</summary>
    public const int Mask = 11;

    /// <summary>Shown on the phone screen but left out of photos and videos (guides, markers).</summary>
    public const int NoCapture = 12;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Room] = "Room";
        n[User] = "User";
        n[Pumpkin] = "Pumpkin";
        n[NoCapture] = "NoCapture";
        n[Mask] = "Mask";
        return n;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i].Length > 0 && Names[i] == name) return i;
        return -1;
    }
}
