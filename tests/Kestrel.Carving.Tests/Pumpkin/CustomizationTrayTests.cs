/*
 * Drives the customization tray by stepping a host and checks its position, direction, selected
 * tab and sounds. CustomizationWallUI keeps its own up-or-down flag and steers an animator:
 * ShowWall and SwitchPosition set the flag and the direction parameter, and the animator moves the
 * tray as the host steps. Flag and direction can thus be read right after a call, while the
 * position in a slide needs steps first. Presses on tabs and on the background reach the same
 * flag, and style buttons go on to the pumpkin's handler.
 */
using Kestrel.Carving.Content.Pumpkin;
using Kestrel.Carving.Pumpkin;
using Kestrel.Platform.Animation;
using Kestrel.Platform.UI;

namespace Kestrel.Carving.Tests.Pumpkin;

public sealed class CustomizationTrayTests
{
    private sealed class Rig : IDisposable
    {
        public readonly PumpkinStage Stage = new(start: false);
        public readonly CustomizationWallUI Wall;

        public Rig()
        {
            Wall = CustomizationContent.BuildTray(UIFactory.Canvas("Canvas"), Stage.Parts.Selection);
            Stage.Host.Step();
        }

        public CustomizationTypeSelection Tabs => Wall.customizationPanelsContainer!;
        public Animator Animator => Wall.customizationUIAnimator!;
        /// <summary>
        /// Reads 1 after a call that slides the tray open, -1 after one that slides it closed and 0
        /// when it is held, so 0 alone doesn't tell whether the tray is up or down.
        /// </summary>
        public float Direction => Animator.GetFloat(CustomizationWallUI.DirectionParameter);
        /// <summary>
        /// Runs from 0 for closed to 1 for open, in step with TrayY, which goes from ClosedOffset
        /// to 0.
        /// </summary>
        public float Time => Animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        public float TrayY => Animator.Node.GetComponent<RectTransform>()!.anchoredPosition.Y;
        /// <summary>
        /// The cast to a nullable type makes no open panel read as null instead of the enum's
        /// default value, and SingleOrDefault throws when two panels are open, so each read also
        /// checks that at most one is.
        /// </summary>
        public CustomizationType? Selected => Tabs.customizationTypeTabs.Where(kv => kv.Value.tabContent!.panelContent!.ActiveSelf)
            .Select(kv => (CustomizationType?)kv.Key).SingleOrDefault();

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void The_tray_starts_closed_and_held_and_opens_forward_to_the_end()
    {
        using var rig = new Rig();
        Assert.False(rig.Wall.IsWallUp);
        Assert.False(rig.Wall.bg!.interactable);
        Assert.Equal(0f, rig.Direction);
        Assert.Equal(TrayStyle.ClosedOffset, rig.TrayY, 1);

        rig.Wall.ShowWall(true, animate: true);
        Assert.True(rig.Wall.IsWallUp);
        Assert.True(rig.Wall.bg.interactable);
        Assert.True(rig.Wall.bg.targetGraphic!.raycastTarget);
        Assert.Equal(1f, rig.Direction);
        // One second has to outlast the slide, or the tray would still be on its way when its end
        // position is read.
        rig.Stage.Host.StepSeconds(1);
        Assert.Equal(0f, rig.TrayY, 1);
    }

    [Fact]
    public void Switching_during_the_opening_reverses_from_where_the_tray_is()
    {
        using var rig = new Rig();
        rig.Wall.SwitchPosition();
        rig.Stage.Host.StepSeconds(TrayStyle.SlideSeconds / 2);
        float midway = rig.Time;
        float y = rig.TrayY;
        // About 0.5 is expected after half the slide; the wide range allows for time advancing in
        // whole frames.
        Assert.InRange(midway, 0.3f, 0.7f);

        rig.Wall.SwitchPosition();
        Assert.Equal(-1f, rig.Direction);
        Assert.False(rig.Wall.IsWallUp);
        rig.Stage.Host.Step();
        // One frame may move the tray back only a little: from 0.5 the time must land between 0.3
        // and 0.5. A jump to either end before reversing would fail.
        Assert.True(rig.Time < midway && rig.Time > midway - 0.2f, $"{rig.Time} after {midway}");
        Assert.True(rig.TrayY < y);
        rig.Stage.Host.StepSeconds(1);
        Assert.Equal(TrayStyle.ClosedOffset, rig.TrayY, 1);
    }

    [Fact]
    public void Placing_without_animation_holds_the_tray_at_an_end()
    {
        using var rig = new Rig();
        rig.Wall.ShowWall(true, animate: false);
        rig.Stage.Host.StepFrames(3);
        Assert.Equal(0f, rig.Direction);
        Assert.Equal(0f, rig.TrayY, 1);
        Assert.Equal(1f, rig.Time, 3);
    }

    [Fact]
    public void A_tab_opens_the_tray_and_becomes_the_one_selected_and_pressing_the_background_closes_it()
    {
        using var rig = new Rig();
        Assert.Equal(CustomizationType.HeadAccessory, rig.Selected);
        var exterior = rig.Tabs.exteriorCustomizationTypeTab!;
        exterior.tabButton!.Press();
        Assert.Equal(CustomizationType.Exterior, rig.Selected);
        Assert.False(exterior.tabButton.interactable);
        Assert.False(exterior.image!.raycastTarget);
        Assert.True(rig.Tabs.headCustomizationTypeTab!.tabButton!.interactable);
        Assert.True(rig.Wall.IsWallUp);

        rig.Wall.OnPointerDown(new Kestrel.Platform.Input.PointerEventData(0));
        Assert.False(rig.Wall.IsWallUp);
        Assert.Equal(-1f, rig.Direction);
    }

    [Fact]
    public void Hiding_the_trail_tab_selects_the_body_tab_and_showing_it_changes_nothing()
    {
        using var rig = new Rig();
        rig.Tabs.ChangeTabSelection(CustomizationType.Exterior);
        // Exterior is selected at this point, not the trail tab, and the selection still moves to
        // the body tab.
        rig.Wall.SetTrailsSelectionUIVisibility(false);
        Assert.False(rig.Tabs.trailCustomizationTypeTab!.Node.ActiveSelf);
        Assert.Equal(CustomizationType.BodyAccessory, rig.Selected);
        rig.Wall.SetTrailsSelectionUIVisibility(true);
        Assert.True(rig.Tabs.trailCustomizationTypeTab.Node.ActiveSelf);
        Assert.Equal(CustomizationType.BodyAccessory, rig.Selected);
    }

    [Fact]
    public void The_shown_tabs_re_centre_when_the_trail_tab_is_hidden_and_go_back_when_it_returns()
    {
        using var rig = new Rig();
        // The trail tab has to stay last, since Take(4) below stands for the tabs still shown.
        var tabs = new[] { rig.Tabs.bodyCustomizationTypeTab!, rig.Tabs.headCustomizationTypeTab!, rig.Tabs.exteriorCustomizationTypeTab!,
            rig.Tabs.interiorCustomizationTypeTab!, rig.Tabs.trailCustomizationTypeTab! };
        float X(CustomizationTypeTab t) => t.GetComponent<Kestrel.Platform.UI.RectTransform>()!.anchoredPosition.X;
        var built = tabs.Select(X).ToArray();
        float centre = built.Average(), spacing = built[1] - built[0];

        rig.Wall.SetTrailsSelectionUIVisibility(false);
        var shown = tabs.Take(4).Select(X).ToArray();
        // With tabs at 0, 10, 20, 30 and 40 the centre is 20; once the last is hidden, the other
        // four belong at 5, 15, 25 and 35.
        Assert.Equal(centre, shown.Average(), 3);
        for (int i = 1; i < 4; i++) Assert.Equal(spacing, shown[i] - shown[i - 1], 3);

        rig.Wall.SetTrailsSelectionUIVisibility(true);
        Assert.Equal(built, tabs.Select(X).ToArray());
    }

    [Fact]
    public void Style_buttons_make_choices_through_the_selection()
    {
        using var rig = new Rig();
        var panel = rig.Tabs.headCustomizationTypeTab!.tabContent!.panelContent!;
        var buttons = panel.GetComponentsInChildren<Button>();
        Assert.Equal(PumpkinCatalog.HeadAccessories.Length + 1, buttons.Count);
        // Button 0 is the one for no accessory, which accounts for the extra one in the count and
        // shifts the rest: button 2 picks accessory 1.
        buttons[2].Press();
        var head = rig.Stage.Handler.headAccessories;
        Assert.True(head.accessoryInstances[1].ActiveSelf);
        buttons[0].Press(); // "None"
        Assert.All(head.accessoryInstances, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void The_drawer_sound_matches_the_way_the_tray_slides_and_a_jump_is_silent()
    {
        using var host = new Kestrel.Platform.Hosting.HeadlessHost();
        CustomizationWallUI wall = null!;
        host.LoadMainScene("Main", _ =>
        {
            Kestrel.Carving.Content.Audio.CarvingAudio.Build();
            var parts = PumpkinContent.Build(new Kestrel.Platform.Node("Content"));
            wall = CustomizationContent.BuildTray(UIFactory.Canvas("Canvas"), parts.Selection);
        });
        host.Step();
        var open = wall.drawerOpenAudioData!.audio!;
        var close = wall.drawerCloseAudioData!.audio!;
        Assert.NotSame(open, close);
        var tabBar = wall.customizationPanelsContainer!.GetComponent<Button>()!;
        float Direction() => wall.customizationUIAnimator!.GetFloat(CustomizationWallUI.DirectionParameter);

        // (action, tray up after, direction, open sound, close sound)
        var cases = new (string Name, Action Act, bool Up, float Dir, bool Open, bool Close)[]
        {
            ("tab bar press opens", () => tabBar.Press(), true, 1f, true, false),
            ("tab bar press closes", () => tabBar.Press(), false, -1f, false, true),
            ("a tab opens a closed tray", () => wall.customizationPanelsContainer!.exteriorCustomizationTypeTab!.tabButton!.Press(), true, 1f, true, false),
            ("a tab on an open tray leaves it", () => wall.customizationPanelsContainer!.headCustomizationTypeTab!.tabButton!.Press(), true, 1f, false, false),
            ("background press closes", () => wall.OnPointerDown(new Kestrel.Platform.Input.PointerEventData(0)), false, -1f, false, true),
            ("placing open is silent", () => wall.ShowWall(true, animate: false), true, 0f, false, false),
            ("placing closed is silent", () => wall.ShowWall(false, animate: false), false, 0f, false, false),
        };
        // The cases share one tray and build on each other, so their order matters: the tab can
        // open a closed tray only because the press before it closed the tray.
        foreach (var c in cases)
        {
            // Both are silenced first, so whatever plays afterwards was started by this action.
            open.Stop();
            close.Stop();
            c.Act();
            Assert.True(c.Up == wall.IsWallUp, c.Name);
            Assert.True(c.Dir == Direction(), $"{c.Name}: direction {Direction()}");
            Assert.True(c.Open == open.isPlaying, $"{c.Name}: open sound");
            Assert.True(c.Close == close.isPlaying, $"{c.Name}: close sound");
            // Half a slide shifts the time by about 0.5, so the first five actions leave it near
            // 0.5, 0, 0.5, 1 and 0.5. Reversals are thereby tried both midway and at an end.
            host.StepSeconds(TrayStyle.SlideSeconds / 2);
        }
    }

    [Fact]
    public void Closing_long_after_opening_slides_back_at_once_and_a_jump_stops_a_slide()
    {
        using var rig = new Rig();
        rig.Wall.ShowWall(true, animate: true);
        rig.Stage.Host.StepSeconds(TrayStyle.SlideSeconds * 4);
        rig.Wall.ShowWall(false, animate: true);
        rig.Stage.Host.StepSeconds(TrayStyle.SlideSeconds / 2);
        // A time left to run on would stand near 4 after the opening and near 3.5 now; this range
        // is met only if closing starts from 1.
        Assert.InRange(rig.Time, 0.3f, 0.7f);

        // Placed closed halfway through an opening: held there, not sliding on.
        rig.Wall.ShowWall(true, animate: true);
        rig.Stage.Host.StepSeconds(TrayStyle.SlideSeconds / 4);
        // Opening resumed from about 0.5, so the tray is near 0.75 here and the jump has to cancel
        // a slide in progress.
        rig.Wall.ShowWall(false, animate: false);
        rig.Stage.Host.StepSeconds(1);
        Assert.Equal(TrayStyle.ClosedOffset, rig.TrayY, 1);
        Assert.Equal(0f, rig.Time, 3);
    }

    [Fact]
    public void Enabling_the_tray_again_puts_it_back_closed_and_held()
    {
        using var rig = new Rig();
        rig.Wall.ShowWall(true, animate: true);
        rig.Stage.Host.StepSeconds(TrayStyle.SlideSeconds / 2);
        rig.Wall.Enabled = false;
        rig.Wall.Enabled = true;
        // No frame runs in between, so switching the component on must itself reset the flag and
        // the direction.
        Assert.False(rig.Wall.IsWallUp);
        Assert.Equal(0f, rig.Direction);
        rig.Stage.Host.StepSeconds(1);
        Assert.Equal(TrayStyle.ClosedOffset, rig.TrayY, 1);
    }

    [Fact]
    public void A_switched_off_tray_animator_is_left_alone_by_a_slide()
    {
        using var rig = new Rig();
        rig.Animator.Enabled = false;
        rig.Wall.ShowWall(true, animate: true);
        Assert.True(rig.Wall.IsWallUp);
        Assert.Equal(0f, rig.Direction);

        // A tray with no animator at all still tracks whether it is up.
        rig.Wall.customizationUIAnimator = null;
        // Puts the flag back down first, as it is still up from the call above; otherwise the
        // switch would lower it.
        rig.Wall.ShowWall(false, animate: false);
        rig.Wall.SwitchPosition();
        Assert.True(rig.Wall.IsWallUp);
    }
}
