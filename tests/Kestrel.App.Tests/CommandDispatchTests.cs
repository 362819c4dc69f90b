/*
 * Runs the executable's entry point in-process with the carve command and checks exit codes and
 * the written image. Files live in a temporary directory that each test instance creates and
 * Dispose deletes.
 */
using Kestrel.Platform.Rendering;

namespace Kestrel.App.Tests;

/// <summary>The executable hands experience commands (kestrel carve …) to the experience that offers them.</summary>
public sealed class CommandDispatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrel-dispatch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_executable_dispatches_carve_to_the_carving_experience()
    {
        var drawing = new Texture2D(20, 11);
        drawing.Fill(new Color32(240, 235, 220, 255));
        // One dark row across the light sheet is the whole drawing.
        for (int x = 0; x < 20; x++) drawing.SetPixel32(x, 7, new Color32(20, 20, 30, 255));
        string input = Path.Combine(_dir, "drawing.png"), output = Path.Combine(_dir, "main.png");
        File.WriteAllBytes(input, drawing.EncodeToPNG());

        Assert.Equal(0, Program.Main(["carve", input, "-o", output]));
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(output), out var pattern, out _));
        Assert.True(pattern!.Width > drawing.Width);
        // Without an input the command's own usage code comes back, which shows the call reached
        // it.
        Assert.Equal(Kestrel.Carving.Commands.CarveCommand.ExitUsage, Program.Main(["carve"]));
    }
}
