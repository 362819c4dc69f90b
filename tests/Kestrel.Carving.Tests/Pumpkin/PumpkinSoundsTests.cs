/*
 * Checks that the pumpkin, the customization tray and the scan panel each get their audio data
 * once the scene has been built with CarvingAudio and one frame has run. The log must then hold no
 * line starting with "AudioManager", and one accessory choice must start its sound.
 */
using Kestrel.Carving.Content.Audio;
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Platform;
using Kestrel.Platform.Hosting;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class PumpkinSoundsTests
{
    [Fact]
    public void The_pumpkin_tray_and_panel_find_their_sounds_in_the_carving_audio_table()
    {
        using var host = new HeadlessHost();
        PumpkinParts parts = null!;
        Kestrel.Carving.Pumpkin.CustomizationWallUI wall = null!;
        Kestrel.Carving.Pumpkin.ScanConfirmationUI panel = null!;
        host.LoadMainScene("Main", _ =>
        {
            // The audio table is built ahead of the pumpkin, tray and panel that look their sounds
            // up in it.
            CarvingAudio.Build();
            parts = PumpkinContent.Build(new Node("Content"));
            var canvas = UIFactory.Canvas("Canvas");
            wall = CustomizationContent.BuildTray(canvas, parts.Selection);
            panel = ScanConfirmationContent.BuildPanel(canvas, parts.Update);
        });
        host.Step();

        Assert.NotNull(parts.Customizations.selectCustomizationAudioData);
        Assert.NotNull(parts.Customizations.removeCustomizationAudioData);
        Assert.NotNull(wall.drawerOpenAudioData);
        Assert.NotNull(wall.drawerCloseAudioData);
        Assert.NotNull(panel.scanGoodAudioData);
        Assert.DoesNotContain(host.LogSink.Errors, e => e.StartsWith("AudioManager"));

        // A real choice goes through Selection, so this also proves that the handler plays the
        // sound it found.
        parts.Selection.HeadAccessoryChange(1);
        Assert.True(parts.Customizations.selectCustomizationAudioData!.audio!.isPlaying);
    }
}
