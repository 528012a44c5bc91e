/*
 * Drives the start menu in a headless host: its panels, Escape and Enter, the greed question, a
 * new greed run, links and the scene log. Tests open the start scene or arrive there from another
 * one, press buttons by name, step the host and then read panels, store, preferences or log.
 * Entering the menu drops unsaved store changes, so quantities a test needs there are set after
 * `Open`. What must survive a restart is read through a second `Screens` over the same folder.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

public class MainMenuTests
{
    private static StartManager Menu(Screens s) => s.Get<StartManager>("Start Manager");

    /// <summary>
    /// Asks for both the panel's own flag and a visual active in the hierarchy, so a panel that
    /// counts as open but draws nothing does not pass.
    /// </summary>
    private static bool Shown(Screens s, string panel)
    {
        var view = s.Get<PanelView>(panel);
        return view.IsShown && view.visual!.activeInHierarchy;
    }

    /// <summary>
    /// The info panels are closed by their own words and go to x = 10. The last two rows pass other
    /// text, and both close the confirm panel to x = -20.
    /// </summary>
    [Theory]
    [InlineData("Normal Info Button", "Normal Info Panel", "normal", 10f)]
    [InlineData("Greed Info Button", "Greed Info Panel", "greed", 10f)]
    [InlineData("Greed Button", "Confirm Panel", "", -20f)]
    [InlineData("Greed Button", "Confirm Panel", "anything else", -20f)]
    public void Each_panel_opens_at_the_origin_and_closes_to_its_side(string opener, string panel, string hideArg, float hiddenX)
    {
        using var s = new Screens().Open(SceneNames.Start);
        // One coin puts a greed run under way; without it the Greed Button would go straight to
        // the map and no confirm panel would open. The info rows do not depend on it.
        s.SetItem(ItemCatalogue.GreedCoin, 1);
        Assert.False(Shown(s, panel));
        s.Press(opener);
        s.Host.Step();
        Assert.True(Shown(s, panel));
        s.World.Enter(() => Menu(s).HideInfo(hideArg));
        s.Host.Step();
        Assert.Equal(hiddenX, s.Find(panel)!.transform.LocalPosition.X);
        Assert.False(Shown(s, panel));
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_first_then_asks_before_it_quits()
    {
        using var s = new Screens().Open(SceneNames.Start);
        s.Press("Normal Info Button");
        s.Press("About Button");
        s.Host.Tap(Key.Escape);
        // The about panel sits at local Y 0 while open, so leaving that height is what closes it.
        // The info panel beneath must survive this first Escape.
        Assert.False(Menu(s).aboutPanel!.transform.LocalPosition.Y == 0f, "about stays open");
        Assert.True(PanelView.IsOpen(Menu(s).normalInfoPanel));
        s.Host.Tap(Key.Escape);
        Assert.False(PanelView.IsOpen(Menu(s).normalInfoPanel));

        // With nothing open Escape asks; Escape again, or "No", keeps the game.
        s.Host.Tap(Key.Escape);
        Assert.True(Shown(s, "Quit Panel"));
        s.Host.Tap(Key.Escape);
        Assert.False(Shown(s, "Quit Panel"));
        s.Host.Tap(Key.Escape);
        s.Press("Quit No Button");
        s.Host.Step();
        Assert.False(Shown(s, "Quit Panel"));
        // Neither way of declining may leave a quit request behind.
        Assert.False(s.World.QuitRequested);

        // The question's rows sit close, as on the other dialogues.
        s.Host.Tap(Key.Escape);
        s.Host.Step();
        var dim = Menu(s).quitPanel!.GetComponent<PanelView>()!.visual!;
        Play.EndPanelTests.HasNoEmptyBand(dim.transform.GetChild(0).gameObject);

        // The keyboard answers it too: the focus starts on staying, so a stray Enter keeps the
        // game; quitting takes a step across first.
        Assert.Equal("Quit No Button", s.World.FocusedWidget?.gameObject.name);
        s.Host.Tap(Key.Enter);
        s.Host.Step();
        Assert.False(Shown(s, "Quit Panel"));
        Assert.False(s.World.QuitRequested);
        s.Host.Tap(Key.Escape);
        s.Host.Step();
        s.Host.Tap(Key.Right);
        Assert.Equal("Quit Yes Button", s.World.FocusedWidget?.gameObject.name);
        s.Host.Tap(Key.Enter);
        // The request is only a flag on the world, so the test can read it after the answer and
        // still go on running.
        Assert.True(s.World.QuitRequested);
    }

    [Fact]
    public void Enter_presses_the_default_button_of_the_open_panel()
    {
        using var s = new Screens().Open(SceneNames.Start);
        // Puts a run under way, so the Greed Button opens the question and Enter has a panel to
        // answer.
        s.SetItem(ItemCatalogue.GreedCoin, 1);
        s.Press("Greed Button");
        s.Host.Tap(Key.Enter);
        s.WaitFor(SceneNames.GreedLevelSelect);
    }

    /// <summary>
    /// A fresh store does not ask. One coin, fuel below the starting 50 or an opened region each
    /// count as a run under way, but an owned car does not, since cars outlast a run.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(ItemCatalogue.GreedCoin, 1, true)]
    [InlineData(ItemCatalogue.GreedFuel, 49, true)]
    [InlineData(ItemCatalogue.GreedLevel2, 1, true)]
    [InlineData(ItemCatalogue.GreedCar2, 1, false)]
    public void The_greed_button_asks_to_continue_only_when_a_run_is_under_way(string? id, int value, bool asks)
    {
        using var s = new Screens().Open(SceneNames.Start);
        // Set after the menu has opened, because entering it would undo an unsaved quantity.
        if (id != null) s.SetItem(id, value);
        s.Press("Greed Button");
        s.Host.Step();
        Assert.Equal(asks, Shown(s, "Confirm Panel"));
        if (!asks) s.WaitFor(SceneNames.GreedLevelSelect);
        // The question says what continuing keeps.
        else Assert.Equal($"当前挑战：{s.Item(ItemCatalogue.GreedCoin)} RG · 燃油 {s.Item(ItemCatalogue.GreedFuel)}", s.Get<Text>("Run Summary").text);
    }

    [Fact]
    public void A_new_greed_run_resets_the_run_saves_it_and_reopens_the_normal_map_at_its_near_end()
    {
        using var s = new Screens().Open(SceneNames.Start);
        // Three preferences with telling values: the reset must replace the first and leave the
        // other two as they are.
        s.World.Preferences.SetFloat(PrefKeys.CameraPos, -80f);
        s.World.Preferences.SetFloat(PrefKeys.GreedCameraPos, -40f);
        s.World.Preferences.SetInt(PrefKeys.GreedUp, 7);
        // Each quantity differs from its starting value, so one the reset misses shows up. The car
        // is the exception that must be kept.
        foreach (var (id, v) in new[] { (ItemCatalogue.GreedFuel, 12), (ItemCatalogue.GreedEnemy, 9), (ItemCatalogue.GreedBridge, 30), (ItemCatalogue.GreedSpec, 2),
                     (ItemCatalogue.GreedChopper, 1), (ItemCatalogue.GreedLevel3, 1), (ItemCatalogue.GreedCoin, 900), (ItemCatalogue.GreedCar2, 1) })
            s.SetItem(id, v);
        s.Press("Greed Button");
        s.Press("New Run Button");
        s.WaitFor(SceneNames.GreedLevelSelect);

        // Read back from the file, as the next start of the app would.
        using var again = new Screens(s.DataDir).Open(SceneNames.Start);
        // Both lists run in the same order: fuel 50, enemies 1 and bridge 5, then zero for spec,
        // chopper, the three regions and the coins, and last the car, still 1. The second
        // `Screens` was given its folder, so only the first one deletes it, and `using` disposes
        // the second before that.
        Assert.Equal(new[] { 50, 1, 5, 0, 0, 0, 0, 0, 0, 1 },
            new[] { ItemCatalogue.GreedFuel, ItemCatalogue.GreedEnemy, ItemCatalogue.GreedBridge, ItemCatalogue.GreedSpec, ItemCatalogue.GreedChopper,
                ItemCatalogue.GreedLevel2, ItemCatalogue.GreedLevel3, ItemCatalogue.GreedLevel4, ItemCatalogue.GreedCoin, ItemCatalogue.GreedCar2 }.Select(again.Item));
        Assert.Equal(7, again.World.Preferences.GetInt(PrefKeys.GreedUp));
        Assert.Equal(-40f, again.World.Preferences.GetFloat(PrefKeys.GreedCameraPos));
        again.Press("Normal Button");
        again.WaitFor(SceneNames.NormalLevelSelect);
        // The normal map opens at the new-run depth and not at the -80 stored earlier, although it
        // was the greed run that was reset.
        Assert.Equal(StartManager.NewRunCameraDepth, again.Camera.transform.Position.Z);
    }

    [Fact]
    public void Entering_the_menu_drops_the_carrier_and_undoes_what_was_never_saved()
    {
        using var s = new Screens().Open(SceneNames.NormalLevelSelect);
        Assert.NotNull(LevelManager.Lookup(s.World));
        // Changed in memory only; with no save, the 777 must not outlive the return to the menu.
        s.SetItem(ItemCatalogue.Coin, 777);
        s.Press("Back Button");
        s.WaitFor(SceneNames.Start);
        // The carrier belongs to the level screens, so a choice made there cannot leak into the
        // next visit.
        Assert.Null(LevelManager.Lookup(s.World));
        Assert.Equal(0, s.Item(ItemCatalogue.Coin));
    }

    [Theory]
    [InlineData("https://www.apache.org/licenses/LICENSE-2.0", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("www.example.com", false)]
    public void Links_open_only_when_they_are_absolute_http_links(string link, bool opened)
    {
        using var s = new Screens().Open(SceneNames.Start);
        s.World.Enter(() => Menu(s).OpenTextLink(link));
        // The request is recorded whether or not the link is accepted, so the log line checked
        // next is what tells the cases apart.
        Assert.Equal(link, s.World.LinksRequested.Single());
        Assert.Equal(!opened, s.Host.Log.Lines.Contains("link refused: " + link));
    }

    [Fact]
    public void A_link_with_no_opener_is_logged_and_told_on_screen()
    {
        using var s = new Screens().Open(SceneNames.Start);
        s.Press("About Button");
        s.Press("Licence Button");
        s.Host.Step();
        // This link passes the check on its form and fails only at opening, so its log line
        // differs from the one for a refused link.
        Assert.Contains("link could not be opened: " + Game.Scenes.StartScene.LicenceLink, s.Host.Log.Lines);
        Assert.StartsWith("无法打开链接", s.World.FindComponentOfType<Notice>()!.label!.text);
    }

    [Fact]
    public void Every_scene_load_writes_one_log_line()
    {
        // The loader moves on to the menu by itself; no button is pressed for the first change.
        using var s = new Screens().Open(SceneNames.Loader);
        s.WaitFor(SceneNames.Start);
        s.Press("Normal Button");
        s.WaitFor(SceneNames.NormalLevelSelect);
        // The whole sequence is compared, so a scene logged twice, missed or out of order fails.
        // Other log lines are filtered out first.
        Assert.Equal(new[] { "scene: LoaderScene", "scene: StartScene", "scene: NormalLevelSelectScene" }, s.Host.Log.Lines.Where(l => l.StartsWith("scene: ")));
    }
}
