/*
 * Drives menus and panels with simulated key taps and pad presses on a headless host, and reads
 * the result from the focused widget, the active scene and the panels' state. A small hand-built
 * canvas pins down the basic focus rules, and the game's own scenes then show them at work in the
 * main menu, the pause, settings and end panels and the level map. Input takes effect as frames
 * run, so the tests step the host between an action and a check that depends on it. In a level,
 * gameTime tells whether an arrow moved the focus or drove the car.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Tests.Engine;
using GetawayGrid.Tests.Play;

namespace GetawayGrid.Tests.Shell;

/// <summary>Every screen without a mouse: a visible focus that the arrows and Tab move, Enter presses and Escape closes.</summary>
public class FocusTests
{
    /// <summary>
    /// Gives null both when no widget has the focus and when one has it but the focus is hidden, so
    /// a null here doesn't prove that the focus was cleared.
    /// </summary>
    private static string? FocusedName(World w) => w.FocusVisible ? w.FocusedWidget?.gameObject.name : null;

    /// <summary>A 2x2 grid of buttons and a slider below them, on one canvas.</summary>
    private static (HeadlessHost host, List<string> clicks, Slider slider) Grid()
    {
        var clicks = new List<string>();
        // The scene builder below assigns this when the host loads "S", so it is set by the time
        // it is returned with "!".
        Slider? slider = null;
        var content = TestContent.With(("S", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Y grows upwards: the rows sit at 100 and 0 and the slider at -100, so Down goes from
            // a top button to the one below it, then to the slider. With a width of 200 at x =
            // -150 and 150, the columns stay 100 apart.
            foreach (var (name, x, y) in new[] { ("TL", -150, 100), ("TR", 150, 100), ("BL", -150, 0), ("BR", 150, 0) })
            {
                var b = w.CreateObject(name, canvas.transform).AddComponent<Button>();
                b.size = new Vector2(200, 60);
                b.transform.LocalPosition = new Vector3(x, y, 0);
                b.onClick.AddListener(() => clicks.Add(name));
            }
            slider = w.CreateObject("Volume", canvas.transform).AddComponent<Slider>();
            slider.size = new Vector2(400, 30);
            slider.transform.LocalPosition = new Vector3(0, -100, 0);
        }));
        var host = new HeadlessHost(content).Load("S");
        host.Step();
        return (host, clicks, slider!);
    }

    [Theory]
    [InlineData(new[] { Key.Down }, "TL")]                    // the first key shows the focus on the first choice
    [InlineData(new[] { Key.Down, Key.Right }, "TR")]
    [InlineData(new[] { Key.Down, Key.Down }, "BL")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Down }, "BR")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down }, "Volume")]
    [InlineData(new[] { Key.Down, Key.Up }, "TL")]            // nothing above: it stays
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "BL")]   // Tab walks the drawing order
    public void Arrows_and_tab_move_the_focus_to_the_neighbour(Key[] keys, string expected)
    {
        var (host, _, _) = Grid();
        // A tuple deconstruction can't declare a using variable, so this second name is what
        // disposes the host at the end of the test.
        using var _h = host;
        // For Down, Right, Down the focus first appears on TL, then goes to TR and on to BR: the
        // first key only shows it and doesn't move it.
        foreach (var k in keys) host.Tap(k);
        Assert.Equal(expected, FocusedName(host.World));
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_sliders_take_left_and_right_and_the_pointer_hides_the_focus()
    {
        var (host, clicks, slider) = Grid();
        using var _h = host;
        host.Tap(Key.Enter);
        Assert.Empty(clicks); // nothing is focused before the keyboard is used
        host.Tap(Key.Tab);
        host.Tap(Key.Enter);
        host.Tap(Key.Right);
        host.Tap(Key.Space);
        // Tab showed the focus on TL and Enter pressed it; Right moved to TR and Space pressed
        // that. The Enter tapped before them left no click.
        Assert.Equal(new[] { "TL", "TR" }, clicks);

        host.Tap(Key.Down);
        host.Tap(Key.Down);
        Assert.Equal("Volume", FocusedName(host.World));
        host.Tap(Key.Right);
        host.Tap(Key.Right);
        host.Tap(Key.Left);
        // Two steps right and one left leave one net step, and a step is 0.05.
        Assert.Equal(0.05f, slider.value, 3);

        // A tap near the corner of the screen is enough: using the pointer hides the focus until
        // the keyboard is used again.
        host.TapScreen(new Vector2(5, 5));
        Assert.Null(FocusedName(host.World));
    }

    [Fact]
    public void Main_menu_opens_the_normal_map_from_the_keyboard()
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 2).Load("StartScene");
        host.Step();
        // Any menu key shows the focus, on the first choice.
        host.Tap(Key.Tab);
        Assert.Equal("Normal Button", FocusedName(host.World));
        host.Tap(Key.Down);
        Assert.Equal("Greed Button", FocusedName(host.World));
        // Back up to the normal button, since Enter presses whatever has the focus at that moment.
        host.Tap(Key.Up);
        host.Tap(Key.Enter);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene == "NormalLevelSelectScene", 10));
    }

    [Fact]
    public void Escape_toggles_pause_with_the_focus_on_resume_and_the_arrows_rest_under_it()
    {
        using var level = PlayLevel.Quiet(6);
        var (host, gm) = (level.Host, level.Game);
        host.Tap(Key.Escape);
        Assert.True(gm.panels!.pausePanel!.activeSelf);
        // Unlike the main menu, the pause panel shows its focus without a menu key being tapped
        // first; one frame runs before it is read.
        host.Step();
        Assert.Equal("Resume Button", FocusedName(level.World));
        host.Tap(Key.Down);
        Assert.Equal("Pause Settings Button", FocusedName(level.World));
        host.Tap(Key.Down);
        Assert.Equal("Retry Button", FocusedName(level.World));
        // Two Downs and two Ups were tapped by now. Had one of them reached the car, gameTime
        // would no longer be 0 once the level settles.
        host.Tap(Key.Up);
        host.Tap(Key.Up);
        level.Settle();
        Assert.Equal(0, gm.gameTime); // the arrows moved the focus, not the car

        host.Tap(Key.Escape);
        Assert.False(gm.panels!.pausePanel.activeSelf);
        host.Tap(Key.Escape);
        Assert.True(gm.panels!.pausePanel.activeSelf);
        // Reopening the panel puts the focus back on Resume, so Enter closes it with no arrow
        // tapped first.
        host.Tap(Key.Enter); // Resume
        Assert.False(gm.panels!.pausePanel.activeSelf);

        host.Tap(Key.Up);
        level.Settle();
        Assert.Equal(1, gm.gameTime); // with no panel open the arrows drive
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_by_keyboard_and_escape_closes_them_before_the_pause()
    {
        using var level = PlayLevel.Quiet(6);
        var (host, gm, world) = (level.Host, level.Game, level.World);
        host.Tap(Key.Escape);
        host.Step();
        host.Tap(Key.Down);
        host.Tap(Key.Enter);
        var settings = level.Host.Find(Game.Scenes.SettingsPanel.ObjectName)!;
        Assert.True(settings.activeSelf);
        host.Step();
        // Focus must have left the pause panel: a widget anywhere under the settings object will
        // do, whichever comes first.
        Assert.True(world.FocusedWidget!.transform.IsChildOf(settings.transform));

        // The volumes are there, and what they set is kept.
        var music = host.Find("Music Volume Slider")!.GetComponent<Slider>()!;
        // Setting the slider's value is enough to store the volume; no frame runs and no button is
        // pressed before the preference is read.
        world.Enter(() => music.value = 0.2f);
        Assert.Equal(0.2f, world.Preferences.GetFloat(Game.Progress.PrefKeys.MusicVolume), 3);

        // Escape closes one layer at a time: the first tap takes the settings and leaves the pause
        // panel, the second takes the pause panel.
        host.Tap(Key.Escape);
        Assert.False(settings.activeSelf);
        Assert.True(gm.panels!.pausePanel!.activeSelf);
        host.Tap(Key.Escape);
        Assert.False(gm.panels.pausePanel.activeSelf);
        Assert.Equal(0, gm.gameTime);
    }

    [Fact]
    public void On_an_ended_level_escape_opens_no_pause_panel_and_the_end_panel_takes_the_keys()
    {
        using var level = PlayLevel.Quiet(6);
        var (host, gm) = (level.Host, level.Game);
        level.World.Enter(gm.GameOver);
        // The level gets 90 frames after its end before the first key arrives.
        host.Step(90);
        host.Tap(Key.Escape);
        Assert.False(gm.panels!.pausePanel!.activeSelf);
        // Calling Pause directly skips the keyboard, so this shows that the method itself refuses
        // on an ended level, not just the Escape handling.
        level.World.Enter(gm.Pause); // nor the pause button
        Assert.False(gm.panels!.pausePanel.activeSelf);

        // No move to take back: the same maze again comes first, then a new one.
        Assert.Equal("Lose Retry Button", FocusedName(level.World));
        host.Tap(Key.Down);
        Assert.Equal("Lose Restart Button", FocusedName(level.World));
        host.Tap(Key.Down);
        Assert.Equal("Lose Map Button", FocusedName(level.World));
        // Tab goes on from where the arrows left the focus, so the two ways of moving can be
        // mixed.
        host.Tap(Key.Tab);
        Assert.Equal("Lose Menu Button", FocusedName(level.World));
        host.Tap(Key.Enter);
        host.Step();
        Assert.Equal("StartScene", level.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData(Key.Q, Key.E)]
    [InlineData(Key.PageUp, Key.PageDown)]
    public void The_level_map_turns_its_pages_with_q_and_e_or_page_up_and_down(Key back, Key on)
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 2).Load("NormalLevelSelectScene");
        host.Step(2);
        var menu = host.World.FindComponentOfType<Game.Progress.MapMenuManager>()!;
        // TargetX is where the map is heading, not where it is, so it can be read right after the
        // tap. It goes from 0 to -PageStep, back to 0 and then to +PageStep.
        Assert.Equal(0f, menu.TargetX);
        host.Tap(back);
        Assert.Equal(-Game.Progress.MapMenuManager.PageStep, menu.TargetX);
        // Sixty frames pass between page turns, so the next tap doesn't come straight after the
        // last one.
        host.Step(60);
        host.Tap(on);
        host.Step(60);
        host.Tap(on);
        Assert.Equal(Game.Progress.MapMenuManager.PageStep, menu.TargetX);
    }
}

public class PadMenuTests
{
    /// <summary>
    /// Holds the button for one frame and lets it go for another, so that a second call with the
    /// same button counts as a new press.
    /// </summary>
    private static void Press(HeadlessHost host, PadButton b)
    {
        host.Input.PadHeld.Add(b);
        host.Step();
        host.Input.PadHeld.Remove(b);
        host.Step();
    }

    /// <summary>A player with only a pad: into the normal map, through its pages with the shoulders, and back with B.</summary>
    [Fact]
    public void A_pad_alone_opens_the_map_turns_its_pages_with_the_shoulders_and_goes_back_with_b()
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 2).Load("StartScene");
        host.Input.PadConnected = true;
        host.Step();
        // Down and then Up leave the focus on the normal map's button, whose scene A then opens.
        Press(host, PadButton.DpadDown);
        Press(host, PadButton.DpadUp);
        Press(host, PadButton.A);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene == "NormalLevelSelectScene", 10));
        host.Step(2);
        var menu = host.World.FindComponentOfType<Game.Progress.MapMenuManager>()!;
        Press(host, PadButton.RightShoulder);
        Assert.Equal(Game.Progress.MapMenuManager.PageStep, menu.TargetX);
        host.Step(60);
        Press(host, PadButton.LeftShoulder);
        Assert.Equal(0f, menu.TargetX);
        host.Step(60);
        // B closes the question on top first, and only then leaves the map.
        var shop = host.World.FindComponentOfType<Game.Progress.Shop>()!;
        host.World.Enter(() => shop.Confirmation("level2"));
        Press(host, PadButton.B);
        Assert.False(shop.ConfirmOpen);
        // Five more frames would reveal a B press that closed the question and also started to
        // leave the map.
        host.Step(5);
        Assert.Equal("NormalLevelSelectScene", host.World.Scenes.ActiveScene);
        Press(host, PadButton.B);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene == "StartScene", 30));
        // On the main menu B asks whether to quit, as Escape does.
        host.Step(2);
        Press(host, PadButton.B);
        // The pattern fails the assertion when the panel isn't found, where a plain call would
        // need it to be non-null.
        Assert.True(host.Find("Quit Panel") is { } quit && Game.Presentation.PanelView.IsOpen(quit));
    }
}
