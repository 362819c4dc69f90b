/*
 * Assembles the gallery's node tree in one pass: audio, one world-dog template per breed, a stage
 * node, the title and control bar, and last the DogGallery component that drives them. Assemble
 * only builds and wires; from then on DogGallery copies the templates onto the stage, and writes
 * the texts handed to it here. The buttons call the same public methods as its keyboard shortcuts.
 */
using System.Numerics;
using Kestrel.Dogs.Content.Audio;
using Kestrel.Dogs.Content.Breeds;
using Kestrel.Platform;
using Kestrel.Platform.Rendering;
using Kestrel.Platform.UI;

namespace Kestrel.Dogs.Content.Gallery;

/// <summary>
/// The dog gallery's content scene (kestrel dogs --gallery): every breed built as a world dog,
/// shown one after another in front of the box, with buttons to step through them, line them
/// all up and switch the shown dog's mode.
/// </summary>
public static class DogGalleryScene
{
    private static readonly Color Chip = new(0.04f, 0.06f, 0.10f, 0.74f);
    private static readonly Color Sky = new(0.20f, 0.75f, 0.95f);
    private static readonly Color Cream = new(1f, 0.98f, 0.94f);
    private static readonly Color Glass = new(1f, 1f, 1f, 0.18f);

    public static DogGallery Assemble(Scene scene)
    {
        var root = new Node("Dog Gallery");
        DogAudio.Build(root);
        var breeds = DogBreeds.All.ToArray();
        // Templates and breeds must stay parallel, because DogGallery uses one index for both:
        // dogTemplates[i] is spawned and breeds[i] supplies its name and title. Sorting or
        // filtering one array alone would label dogs wrongly.
        var templates = breeds.Select(b => DogTemplates.BuildWorldDog(b, DogSounds.For(b))).ToArray();
        var stage = new Node("Stage", root);

        var canvas = UIFactory.Canvas("Gallery UI", sortingOrder: 10, parent: root);
        var chip = UIFactory.Panel(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(560f, 150f), Chip, 40f);
        // Both texts start empty because DogGallery fills them each time it shows a dog or the
        // line-up.
        var title = UIFactory.Text(UIFactory.Rect(chip, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(520f, 70f)), "", 46, Cream, style: FontStyle.Bold);
        var subtitle = UIFactory.Text(UIFactory.Rect(chip, "Breed", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(520f, 50f)), "", 30, new Color(0.8f, 0.9f, 1f));

        var bar = UIFactory.Rect(canvas, "Controls", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(660f, 240f));
        var back = UIFactory.PillButton(bar, "Back Button", new Vector2(0f, 0f), Vector2.Zero, new Vector2(180f, 96f), "‹ Back", Glass, Cream, 32, new Vector2(0f, 0f));
        var all = UIFactory.PillButton(bar, "Lineup Button", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(240f, 96f), "All dogs", Glass, Cream, 32, new Vector2(0.5f, 0f));
        var next = UIFactory.PillButton(bar, "Next Button", new Vector2(1f, 0f), Vector2.Zero, new Vector2(180f, 96f), "Next ›", Glass, Cream, 32, new Vector2(1f, 0f));
        var (mode, switcher, modeLabel) = Screens.DogScreens.BuildModeSwitch(bar, new Vector2(0.5f, 1f), new Vector2(0f, 0f));

        // The listeners below bind to this component, so it has to be created first, with its
        // fields filled in by the callback.
        var gallery = root.AddComponent<DogGallery>(g =>
        {
            g.dogTemplates = templates;
            g.breeds = breeds;
            g.stage = stage;
            g.title = title;
            g.subtitle = subtitle;
            g.modeLabel = modeLabel;
            g.modeSwitcher = switcher;
        });
        // Each of these handlers also marks the user as having taken over, which ends the
        // automatic advance.
        back.onClick.AddPersistentListener(gallery, g => g.Previous());
        next.onClick.AddPersistentListener(gallery, g => g.Next());
        all.onClick.AddPersistentListener(gallery, g => g.ToggleLineup());
        mode.onClick.AddPersistentListener(gallery, g => g.SwitchMode());
        return gallery;
    }
}
