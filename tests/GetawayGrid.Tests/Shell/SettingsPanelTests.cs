/*
 * Drives the settings panel and its effects through a headless host: a test loads a scene, clicks
 * buttons or taps keys, steps frames, then compares label text, button colours, world state and
 * stored preferences. Preferences are the shared channel: a choice made in the panel must appear
 * there, and a test about reduced motion or the colour-blind palette writes them directly before
 * the behaviour it checks. The order of actions matters, because language, bindings and open
 * panels carry over from one step of a test to the next.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Tests.Shell;

public class SettingsPanelTests
{
    /// <summary>
    /// Only a live button counts, so one of the same name that is not live is passed over. First
    /// throws when none matches, which fails the test at the lookup.
    /// </summary>
    private static Button ButtonOn(HeadlessHost host, string name) =>
        host.World.Objects.Select(o => o.GetComponent<Button>()).OfType<Button>().First(b => b.gameObject.name == name && b.IsLive);

    private static string Message(HeadlessHost host) => host.Find("Settings Message")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_settings_panel_switches_language_and_size_rebinds_keys_refuses_a_taken_one_and_escape_backs_out_in_order()
    {
        // The text and bindings checked below come from a single run, so a step moved earlier or
        // later can meet another language or another key map.
        using var host = new HeadlessHost(GameContent.Create(), seed: 2).Load("StartScene");
        host.Step();
        Assert.True(host.Click("Settings Button"));
        host.Step();
        var panel = host.Find(Game.Scenes.SettingsPanel.ObjectName)!;
        Assert.True(panel.activeSelf);

        // The keyboard stays on the panel.
        for (var i = 0; i < 30; i++)
        {
            // Focus is checked after each of the 30 taps, so a single Tab that leaves the panel
            // fails even if a later one comes back.
            host.Tap(Key.Tab);
            Assert.True(host.World.FocusedWidget!.transform.IsChildOf(panel.transform));
        }

        // The language in use is the marked one.
        Assert.Equal(SettingsControl.ChosenColour, ButtonOn(host, "Chinese Button").normalColor);
        Assert.NotEqual(SettingsControl.ChosenColour, ButtonOn(host, "English Button").normalColor);
        // The switch has to reach labels that are already on screen, the current language of the
        // world and the marking of both language buttons. The English messages expected further
        // down depend on this click.
        Assert.True(host.Click("English Button"));
        host.Step();
        Assert.Equal("Done", ButtonOn(host, "Settings Close Button").Label!.text);
        Assert.Equal(Language.English, Strings.Current(host.World));
        Assert.Equal(SettingsControl.ChosenColour, ButtonOn(host, "English Button").normalColor);
        Assert.NotEqual(SettingsControl.ChosenColour, ButtonOn(host, "Chinese Button").normalColor);

        var scale = host.Find("UI Scale Slider")!.GetComponent<Slider>()!;
        // The slider counts in tenths and the preference in hundredths: 15 on the slider gives a
        // scale of 1.5 and a stored 150.
        host.World.Enter(() => scale.value = 15);
        Assert.Equal(1.5f, host.World.UiScale);
        Assert.Equal(150, host.World.Preferences.GetInt(Game.Progress.PrefKeys.UiScale));

        // The click only starts a wait, shown by the prompt on the button; the next key tapped
        // becomes the binding.
        Assert.True(host.Click("Key Front"));
        host.Step();
        Assert.Equal("Press a key…", ButtonOn(host, "Key Front").Label!.text);
        host.Tap(Key.I);
        Assert.Equal("I", ButtonOn(host, "Key Front").Label!.text);
        Assert.Equal(new KeyChord(Key.I), KeyBindings.Of(host.World)[GameAction.Front]);
        // The message names the action in the language in use, so the Front action appears as
        // "Forward".
        Assert.Contains("Forward", Message(host));

        Assert.True(host.Click("Key Left"));
        // D belongs to the Right action at this point. The refusal must leave Left on A as well as
        // explain itself, since a key taken over silently would leave two actions on D.
        host.Tap(Key.D);
        Assert.Equal("D is already used for \"Right\": give that one another key first.", Message(host));
        Assert.Equal(new KeyChord(Key.A), KeyBindings.Of(host.World)[GameAction.Left]);

        // Escape first gives up a wait for a key, then closes the panel, and only then leaves the menu.
        Assert.True(host.Click("Key Hint"));
        host.Tap(Key.Escape);
        Assert.True(panel.activeSelf);
        // Escape during the wait is not itself bound: Hint still answers to H and the panel is
        // still open.
        Assert.Equal(new KeyChord(Key.H), KeyBindings.Of(host.World)[GameAction.Hint]);
        host.Tap(Key.Escape);
        Assert.False(panel.activeSelf);
        // The press that closes the panel must not also reach the menu behind it, where it would
        // ask to quit.
        Assert.False(host.World.QuitRequested);
    }

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void In_the_smallest_window_every_line_of_the_settings_is_drawn_at_11_px_at_least(Language language)
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 2).Load("StartScene");
        // The language is set before the panel opens, because the length of the texts can affect
        // how they are laid out.
        Strings.UseForRun(host.World, language);
        (host.Input.ScreenWidth, host.Input.ScreenHeight) = (800, 600);
        host.Step();
        Assert.True(host.Click("Settings Button"));
        host.Step();
        var panel = host.Find(Game.Scenes.SettingsPanel.ObjectName)!.transform;
        // Empty labels are left out, as nothing is drawn for them, and so is text outside the
        // panel.
        var texts = UiLayout.Layout(host.World, 800, 600).Where(p => p.Widget is Text { text.Length: > 0 } && p.Widget.transform.IsChildOf(panel)).ToList();
        // Assert.All passes on an empty list, so this named label proves that the filter above
        // really found the panel's text.
        Assert.Contains(texts, p => p.Widget.gameObject.name == "Window Keys Note");
        // The drawn size is the font size times the layout scale: 20 at 0.55 gives 11.0 and
        // passes, 20 at 0.54 gives 10.8 and fails. The 0.01 absorbs float rounding.
        Assert.All(texts, p => Assert.True(((Text)p.Widget).fontSize * p.Scale >= 11f - 0.01f, $"\"{((Text)p.Widget).text}\" is drawn at {((Text)p.Widget).fontSize * p.Scale:F1} px"));
    }

    [Fact]
    public void The_colour_blind_palette_recolours_the_fuel_gauge_and_reduced_motion_puts_the_end_panel_straight_in_place()
    {
        using var level = Play.PlayLevel.Quiet(6);
        var prefs = level.World.Preferences;
        prefs.SetInt(Game.Progress.PrefKeys.ColourBlind, 1);
        prefs.SetInt(Game.Progress.PrefKeys.ReducedMotion, 1);
        var gm = level.Game;
        // The gauge picks its colour from the amount relative to the maximum, so a full tank and a
        // single unit exercise both ends of the palette.
        level.World.Enter(() => gm.panels!.ShowFuel(gm.maxFuel, gm.maxFuel));
        Assert.Equal(Accessibility.SafeFull, gm.panels!.fuelSlider!.fillColor);
        level.World.Enter(() => gm.panels!.ShowFuel(1, gm.maxFuel));
        Assert.Equal(Accessibility.SafeLow, gm.panels.fuelSlider.fillColor);

        // The wait that follows turns the hold from seconds into frames at 60 a second and adds
        // two. A hold of 1.5 would give 90 + 2 = 92 frames.
        level.World.Enter(gm.GameOver);
        // The lost level stays in view for its moment; then the panel is there at once.
        level.Host.Step((int)(LevelPanels.LossHold * 60) + 2);
        // Only about two frames remain after the hold, too few for a slide, so standing at the
        // rest position shows that the panel was placed directly.
        Assert.Equal(gm.panels.RestOf(gm.panels.losePanel!), gm.panels.losePanel!.transform.LocalPosition);
    }

    [Fact]
    public void With_reduced_motion_a_page_turn_of_the_level_map_is_a_cut()
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 2);
        // The preference is written before the scene loads, so the map starts with reduced motion
        // already on.
        host.World.Preferences.SetInt(Game.Progress.PrefKeys.ReducedMotion, 1);
        host.Load("NormalLevelSelectScene");
        host.Step(2);
        var cam = host.World.FindComponentOfType<Camera>()!.transform;
        host.Tap(Key.E);
        // No frames are stepped after the tap, so a camera still gliding towards the next page
        // would fall short of the full PageStep.
        Assert.Equal(Game.Progress.MapMenuManager.PageStep, cam.Position.X);
    }

    /// <summary>
    /// The switch asks for what F11 does and keeps it for the next start; F11 pressed with the
    /// panel open shows on the switch at once.
    /// </summary>
    [Fact]
    public void The_fullscreen_switch_asks_the_window_keeps_the_choice_and_follows_F11()
    {
        using var host = new HeadlessHost(GameContent.Create(), seed: 2).Load("StartScene");
        host.Step();
        Assert.True(host.Click("Settings Button"));
        host.Step();
        // Reads the label afresh at each call, since the text changes with both the state and the
        // language.
        string Shown() => ButtonOn(host, "Fullscreen Toggle").GetComponentInChildren<Text>()!.text;
        // No language has been chosen yet, so the switch shows the Chinese word for off.
        Assert.Equal("关", Shown());

        Assert.True(host.Click("Fullscreen Toggle"));
        host.Step();
        Assert.True(host.World.Fullscreen);
        // The window state and the stored choice are checked separately, because the first could
        // change without the second being kept for the next start.
        Assert.Equal(1, host.World.Preferences.GetInt(Game.Progress.PrefKeys.WindowFullscreen));
        Assert.Equal("开", Shown());
        // A switch that is on wears the colour of the language in use.
        Assert.Equal(SettingsControl.ChosenColour, ButtonOn(host, "Fullscreen Toggle").normalColor);
        Assert.NotEqual(SettingsControl.ChosenColour, ButtonOn(host, "Reduced Motion Toggle").normalColor);

        // The window's own key, as the window host reports it before a frame.
        host.World.Fullscreen = false;
        // The panel has to notice the changed window state by itself during this frame, as no
        // button was clicked.
        host.Step();
        Assert.Equal("关", Shown());
        Assert.NotEqual(SettingsControl.ChosenColour, ButtonOn(host, "Fullscreen Toggle").normalColor);
        Assert.True(host.Click("English Button"));
        host.Step();
        // The caption and the state word are both translated, and the state is still off after the
        // change made from outside the panel.
        Assert.Equal(("Full screen", "Off"), (host.Find("Fullscreen Caption")!.GetComponent<Text>()!.text, Shown()));
    }
}
