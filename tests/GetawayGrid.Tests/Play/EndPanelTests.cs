/*
 * Checks the panels that close a level or pause it: when they appear, where they rest, which rows
 * they show and whether they leave empty gaps. Most tests start a quiet level from a campaign row
 * that Campaign copies into the carrier, then enter winLevel or GameOver directly instead of
 * driving there. They step the host for the hold and the slide before reading positions.
 * HasNoEmptyBand measures a win panel's rows for both the normal and the greed layout.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Play;

public class EndPanelTests
{
    /// <summary>
    /// Fills the carrier from the campaign row of that name but with enemies, specials and
    /// helicopters at zero, so nothing but the test itself ends the level. Single throws if the
    /// name matches no row or several.
    /// </summary>
    private static void Campaign(LevelManager l, string name)
    {
        var row = Game.Progress.Campaign.Levels.Single(c => c.Button == name);
        (l.mapType, l.mapX, l.mapY, l.bridge, l.enemyCount, l.specCount, l.chopper) = (row.MapType, row.MapX, row.MapY, row.Bridge, 0, 0, 0);
        (l.coin, l.pathRank, l.multiplier, l.nextLevel, l.levelName) = (row.Coin, row.PathRank, row.Multiplier, row.NextLevel, row.Button);
    }

    [Fact]
    public void No_panel_no_hint_page_and_no_stand_in_fuel_figure_shows_before_the_first_frame()
    {
        var readout = "";
        // The callback runs after the scene is built and before its first frame, which is the one
        // moment when a panel left on or a placeholder figure could be caught.
        using var started = PlayLevel.Start(3, carrier: l => Campaign(l, "Level 3"), beforeStart: level =>
        {
            var p = level.Game.panels!;
            Assert.All(new[] { p.pausePanel, p.winPanel, p.greedWinPanel, p.losePanel, p.hintsPanel }, panel => Assert.False(panel!.activeSelf, panel.name));
            readout = level.Host.Get<Text>("Fuel Value").text;
        });
        Assert.Equal("", readout);
        var gm = started.Game;
        Assert.Equal($"{gm.fuel} / {gm.maxFuel}", started.Host.Get<Text>("Fuel Value").text);
        // 24 is the budget the scene has without a carrier, so another figure proves that the
        // readout belongs to this level.
        Assert.NotEqual(24, gm.maxFuel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_level_is_seen_a_moment_before_its_panel_slides_in_and_the_move_pad_steps_aside(bool won)
    {
        using var level = PlayLevel.Quiet(5, carrier: l => Campaign(l, "Level 3"));
        var p = level.Game.panels!;
        var panel = won ? p.winPanel! : p.losePanel!;
        var pad = level.Host.Get<Button>("Move front").transform.Parent!.gameObject;
        // Entering the end directly skips the drive, so the hold is counted from this very call.
        level.World.Enter(won ? level.Game.winLevel : level.Game.GameOver);
        var hold = won ? LevelPanels.WinHold : LevelPanels.LossHold;
        // The hold is in seconds and the host steps 60 frames to the second. Stopping three frames
        // short leaves room for rounding, and the panel must still be at its hidden place.
        level.Host.Step((int)(hold * 60) - 3);
        Assert.Equal(Game.Scenes.NormalGameScene.PanelHidden, panel.transform.LocalPosition);
        Assert.True(pad.activeSelf, "the pad went before the panel came");
        // Enough frames to pass the end of the hold and let the slide finish, so the panel is
        // compared with its resting place within a hundredth of a unit.
        level.Host.Step(200);
        Assert.True(System.Numerics.Vector3.Distance(panel.transform.LocalPosition, p.RestOf(panel)) < 0.01f);
        Assert.False(pad.activeSelf);
        // H no longer brings the hints up over the panel.
        level.World.Enter(level.Game.ShowHints);
        Assert.False(p.hintsPanel!.activeSelf);
    }

    /// <summary>
    /// After a crash or an empty tank the camera comes back to the car; once the loss panel
    /// rests over the middle of the screen, the car is seen beside it, not hidden behind it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(800, 1280, 1f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(1366, 768, 1.25f)]
    [InlineData(1920, 1080, 1.5f)]
    public void The_car_that_lost_is_seen_clear_of_the_loss_panel(int w, int h, float ui)
    {
        using var level = PlayLevel.Quiet(5, carrier: l => Campaign(l, "Level 3"));
        // The screen size and interface scale are set before the loss, so the camera's return and
        // the panel's layout both work with the values under test.
        level.Host.Input.ScreenWidth = w;
        level.Host.Input.ScreenHeight = h;
        level.World.UiScale = ui;
        level.Host.Step(2);
        level.World.Enter(level.Game.GameOver);
        // The 300 frames after the hold give both the panel and the camera time to stop; measuring
        // earlier would catch them on the way.
        level.Host.Step((int)(LevelPanels.LossHold * 60) + 300);

        // The layout is asked for the same width and height as the camera projection below, which
        // puts the panel's rectangle and the car's point in the same pixels.
        var shown = UiLayout.Layout(level.World, w, h);
        var panel = shown.Single(p => p.Widget.gameObject.name == "Lose Panel").Rect;
        var camera = level.World.FindComponentOfType<Camera>()!;
        var (car, inFront) = camera.WorldToScreenPoint(level.Car.transform.Position, w, h);
        Assert.True(inFront);
        // The car's middle with room for half a car around it (a car is about 50 px long here).
        const float Half = 25;
        Assert.InRange(car.X, Half, w - Half);
        Assert.InRange(car.Y, Half, h - Half);
        // One side is enough: the car has to clear the panel by half a car above, below, left or
        // right.
        Assert.True(car.Y > panel.Y + panel.Height + Half || car.Y < panel.Y - Half || car.X < panel.X - Half || car.X > panel.X + panel.Width + Half,
            $"the car at {car} is under the panel {panel}");
        // Stricter than the panel check, as no laid out widget at all may cover the car's middle.
        Assert.DoesNotContain(shown, p => p.Rect.Contains(car));
    }

    [Fact]
    public void A_campaign_win_offers_the_next_level_and_plays_it_through_the_carrier()
    {
        using var level = PlayLevel.Quiet(5, carrier: l => Campaign(l, "Level 3"));
        var next = level.Game.panels!.nextLevelButton!;
        level.World.Enter(level.Game.winLevel);
        Assert.True(next.gameObject.activeInHierarchy);

        Assert.True(level.Host.Click(next));
        // The loading panel is at the centre as soon as the click returns, while the scene itself
        // is only checked three frames later.
        Assert.Equal(System.Numerics.Vector3.Zero, level.Game.panels.loadingPanel!.transform.LocalPosition);
        level.Host.Step(3);
        Assert.Equal("NormalGameScene", level.World.Scenes.ActiveScene);
        var playing = LevelDescription.Playing(level.World)!;
        var row = Game.Progress.Campaign.Levels.Single(c => c.Button == "Level 4");
        // The enemy count expected is the row's own and not the zero that Campaign put in for
        // Level 3, so the carrier must have been filled afresh from the Level 4 row.
        Assert.Equal(("Level 4", row.MapX, row.MapY, row.Bridge, row.EnemyCount, "Level 5", LevelSource.Carrier),
            (playing.Name, playing.MapX, playing.MapY, playing.Removals, playing.Enemies, playing.NextLevel, playing.Source));
    }

    /// <summary>No carrier (the scene's own level), a region not bought yet, a greed run, a name that is no campaign level: no next button.</summary>
    [Theory]
    [InlineData("none")]
    [InlineData("locked")]
    [InlineData("greed")]
    [InlineData("unknown")]
    public void The_next_level_button_stays_hidden_when_there_is_nothing_to_go_on_to(string why)
    {
        // Each case breaks one condition: no carrier, a next level in a region still locked, the
        // greed flag, and a next name that matches no row. Greed also needs a fuel figure, as such
        // a level takes its budget from the carrier.
        Action<LevelManager>? carrier = why switch
        {
            "none" => null,
            "locked" => l => Campaign(l, "Level 20"),
            "greed" => l => { Campaign(l, "Level 3"); l.greed = true; l.fuel = 40; },
            _ => l => { Campaign(l, "Level 3"); l.nextLevel = "Level 999"; },
        };
        using var level = PlayLevel.Quiet(5, carrier: carrier);
        level.World.Enter(level.Game.winLevel);
        Assert.False(level.Game.panels!.nextLevelButton!.gameObject.activeInHierarchy);
        Assert.Null(level.Game.NextCampaignLevel);
    }

    /// <summary>
    /// With no next level, or no coins, the win panel closes up around what it shows: no empty
    /// band between its rows, and the same margins at its top and bottom edges.
    /// </summary>
    [Theory]
    [InlineData("Level 3", true, true)]
    [InlineData("none", false, true)]
    [InlineData("coinless", true, false)]
    [InlineData("coinless none", false, false)]
    public void The_win_panel_leaves_no_empty_band_where_a_hidden_section_would_be(string carrier, bool next, bool coins)
    {
        // Both names ending in none fall through to null and play the scene's own level, which has
        // no next campaign level.
        Action<LevelManager>? setUp = carrier switch
        {
            "Level 3" => l => Campaign(l, "Level 3"),
            "coinless" => l => { Campaign(l, "Level 3"); l.coin = 0; },
            _ => null,
        };
        using var level = PlayLevel.Quiet(5, carrier: setUp);
        // Without a carrier there is no coin count to set beforehand, so the level's own count is
        // cleared after the start and before the win reads it.
        if (carrier == "coinless none") level.Game.coins = 0;
        level.World.Enter(level.Game.winLevel);
        var p = level.Game.panels!;
        Assert.Equal(next, p.nextLevelButton!.gameObject.activeSelf);
        Assert.Equal(coins, p.coinPanel!.activeSelf);

        HasNoEmptyBand(p.winPanel!);
    }

    [Fact]
    public void The_greed_win_panel_leaves_no_empty_band_either()
    {
        using var level = PlayLevel.Quiet(5, carrier: l => { Campaign(l, "Level 3"); l.greed = true; l.fuel = 40; });
        level.World.Enter(level.Game.winLevel);
        HasNoEmptyBand(level.Game.panels!.greedWinPanel!);
    }

    /// <summary>No gap over 30 units between the panel's rows, 17 above the first and 29 below the last.</summary>
    internal static void HasNoEmptyBand(GameObject panel)
    {
        var box = panel.GetComponent<Image>()!;
        // Only active children with a widget count as rows. Positions are row centres, so half the
        // height is added for the top edge and taken off for the bottom, and the rows are sorted
        // from the top down.
        var spans = Enumerable.Range(0, panel.transform.ChildCount).Select(panel.transform.GetChild)
            .Where(t => t.gameObject.activeSelf && t.gameObject.GetComponent<Widget>() is not null)
            .Select(t => (top: t.LocalPosition.Y + t.gameObject.GetComponent<Widget>()!.size.Y / 2, bottom: t.LocalPosition.Y - t.gameObject.GetComponent<Widget>()!.size.Y / 2))
            .OrderByDescending(s => s.top).ToList();
        var reach = spans[0].bottom;
        foreach (var (top, bottom) in spans.Skip(1))
        {
            Assert.True(reach - top <= 30, $"an empty band of {reach - top} units above {top}");
            // Keeps the lowest bottom edge so far, because a short row may stand beside a tall
            // one. With bottoms at -20 and then 10, a next row topping out at -40 is 20 units away
            // and not 50.
            reach = Math.Min(reach, bottom);
        }
        // The panel's children are measured from its centre. A box 300 high has its edges at 150
        // and -150, so the first row must start at 133 and the last must end at -121, to three
        // decimals.
        Assert.Equal(17, box.size.Y / 2 - spans[0].top, 3);
        Assert.Equal(29, reach + box.size.Y / 2, 3);
    }

    [Fact]
    public void Greed_pause_closes_the_retry_gap_and_says_why_its_buttons_are_off()
    {
        using var normal = PlayLevel.Quiet(4, carrier: l => Campaign(l, "Level 3"));
        var np = normal.Game.panels!;
        // The four button places of a normal pause panel, taken from a level with the same seed,
        // serve as the yardstick for the greed panel.
        var slots = new[] { np.retryButton, np.restartButton, np.returnMapButton, np.returnMenuButton }.Select(b => b!.transform.LocalPosition).ToArray();
        Assert.False(np.greedPauseNote!.gameObject.activeSelf);

        using var greed = PlayLevel.Quiet(4, carrier: l => { Campaign(l, "Level 3"); l.greed = true; l.fuel = 40; });
        var gp = greed.Game.panels!;
        // The note is checked as active in the hierarchy, which needs the pause panel itself to be
        // open.
        greed.Host.Tap(Key.Escape);
        Assert.False(gp.retryButton!.gameObject.activeSelf);
        // With retry gone the other three each move up one place, and the note takes the height of
        // the fourth, which they leave free.
        Assert.Equal(slots[..3], new[] { gp.restartButton, gp.returnMapButton, gp.returnMenuButton }.Select(b => b!.transform.LocalPosition));
        Assert.True(gp.greedPauseNote!.gameObject.activeInHierarchy);
        Assert.Equal(slots[3].Y, gp.greedPauseNote.transform.LocalPosition.Y);
        Assert.NotEqual("", gp.greedPauseNote.text);
    }
}
