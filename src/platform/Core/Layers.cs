namespace Kestrel.Platform;

/// <summary>
/// Names of the 32 layers. The built-in ones and the engine's own are fixed; the others are
/// project layers, which the experiences declare (<see cref="Declare"/>) for what they show.
/// </summary>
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
    /// <summary>
    /// Left out of the AR view; only off-screen renders that select it draw it (such as the
    /// mask renders that image filters cut with).
    /// </summary>
    public const int OffscreenOnly = 11;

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
        n[OffscreenOnly] = "OffscreenOnly";
        n[NoCapture] = "NoCapture";
        return n;
    }

    /// <summary>
    /// Names a project layer. Declaring the same name again is harmless; a layer the engine
    /// names, or one already declared under another name, is refused.
    /// </summary>
    public static void Declare(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(layer, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Names)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0)
                throw new InvalidOperationException($"Layer {layer} is already named '{Names[layer]}'; it cannot be declared as '{name}'.");
            int taken = NameToLayer(name);
            if (taken >= 0)
                throw new InvalidOperationException($"Layer name '{name}' already belongs to layer {taken}.");
            Names[layer] = name;
        }
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i].Length > 0 && Names[i] == name) return i;
        return -1;
    }
}
