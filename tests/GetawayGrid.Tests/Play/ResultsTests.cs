/*
 * Follows a level's result from the star rule and the merging of tries, through the results file,
 * to the plates under the level buttons. The first tests call GameManager.Stars, LevelBest and
 * ResultsStore directly. The others play in a host over a temporary folder and then open a second
 * host on the same folder, so that what the level map shows has come through the file. The first
 * host is disposed before the second one starts.
 */
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Platform;
using GetawayGrid.Tests.Storage;

namespace GetawayGrid.Tests.Play;

public class ResultsTests
{
    /// <summary>
    /// The values are coins picked, coins on the map, fuel left, fuel budget and stars. In the last
    /// row both coins are picked but 9 of 30 is under a third (10), which gives 1 + 1 = 2 stars.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3, 30, 1)] // won, a coin left, a tenth of the fuel
    [InlineData(3, 3, 3, 30, 2)] // every coin
    [InlineData(1, 3, 10, 30, 2)] // a third of the fuel, exactly
    [InlineData(0, 0, 10, 30, 3)] // no coin on the map counts as all picked
    [InlineData(2, 2, 9, 30, 2)]
    public void A_win_earns_one_star_and_one_each_for_every_coin_and_a_third_of_the_fuel(int picked, int onMap, int fuel, int budget, int stars) =>
        Assert.Equal(stars, GameManager.Stars(picked, onMap, fuel, budget));

    [Fact]
    public void The_best_keeps_each_figure_at_its_best_across_tries()
    {
        // The figures are points, moves, coins, stars and tries. Fewer moves are better, so 15
        // beats 20, the tries add up (1 + 1 = 2), and the others keep the higher value. Zero moves
        // mark a lost try and do not count as a new lowest.
        var best = new LevelBest(400, 20, 1, 2, 1).With(new LevelBest(300, 15, 3, 1, 1));
        Assert.Equal(new LevelBest(400, 15, 3, 2, 2), best);
        // A lost try (no points, moves or stars) adds a try and its coins, and lowers nothing.
        Assert.Equal(new LevelBest(400, 15, 4, 2, 3), best.With(new LevelBest(0, 0, 4, 0, 1)));
    }

    [Fact]
    public void A_results_file_from_before_tries_were_counted_still_loads_and_counts_on()
    {
        using var temp = new TempFolder();
        // WriteAllText creates no folders, so the folder has to be there first.
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.File(ResultsStore.FileName),
            """{ "version": 1, "levels": { "Level 3": { "points": 420, "moves": 18, "coins": 2, "stars": 2 } }, "totals": { "pointsEarned": 420 } }""");
        var store = new ResultsStore(temp.Paths);
        // The file has no count of tries, which reads as 0 while its other figures are kept.
        Assert.Equal(new LevelBest(420, 18, 2, 2, 0), store.Best("Level 3"));
        store.Record("Level 3", new LevelBest(0, 0, 3, 0, 1));
        // A new store has to read the file again, so this shows that Record wrote the merged
        // result: coins rise from 2 to 3 and tries from 0 to 1.
        Assert.Equal(new LevelBest(420, 18, 3, 2, 1), new ResultsStore(temp.Paths).Best("Level 3"));
        Assert.Equal(420, new ResultsStore(temp.Paths).Total("pointsEarned"));
    }

    [Fact]
    public void A_lost_try_counts_on_the_loss_panel_and_under_the_level_button()
    {
        using var temp = new TempFolder();
        using (var level = PlayLevelIn(temp))
        {
            level.Settle();
            level.World.Enter(level.Game.GameOver);
            level.Host.Step(2);
            // The loss keeps the coins picked and one try, and puts zero for points, moves and
            // stars.
            Assert.Equal(new LevelBest(0, 0, level.Game.coinGet, 0, 1), level.World.Results.Best("Level 1"));
            var record = level.World.FindComponentOfType<LoseReason>()!.record!;
            Assert.Equal(GetawayGrid.Game.Presentation.Strings.Get(level.World, "lose.record", 1, level.Game.coinGet), record.text);
        }

        using var host = new HeadlessHost(PlayLevel.Content, 1, temp.Paths);
        host.Load(SceneNames.NormalLevelSelect);
        host.Step(3);
        var tried = host.World.FindComponentsOfType<LevelStars>().Single(s => s.level == "Level 1");
        Assert.True(tried.plate!.activeSelf);
        Assert.Equal(LevelStars.Line(0), tried.stars!.text);
        Assert.Equal(GetawayGrid.Game.Presentation.Strings.Get(host.World, "select.oneTry", 1), tried.points!.text);
        // A level without a try shows no plate at all, whereas a lost try shows one with no stars.
        Assert.False(host.World.FindComponentsOfType<LevelStars>().Single(s => s.level == "Level 2").plate!.activeSelf);
    }

    [Fact]
    public void On_the_level_map_no_plate_of_stars_lies_half_under_another_levels_button()
    {
        using var temp = new TempFolder();
        using var host = new HeadlessHost(PlayLevel.Content, 1, temp.Paths);
        // Gives all 22 levels a result, so that neighbouring rows have plates that could collide.
        for (var i = 1; i <= 22; i++)
        {
            host.World.Results.Record("Level " + i, new LevelBest(264, 10, 1, 2, 1));
            if (i > 1) host.World.Preferences.SetInt("Level " + i, 1);
        }
        (host.Input.ScreenWidth, host.Input.ScreenHeight) = (1280, 720);
        host.Load(SceneNames.NormalLevelSelect);
        host.Step(10);
        // Down the road to the last levels played, where the first rows lie far up the screen.
        host.Input.Wheel = -1;
        host.Step(3);
        // The wheel turns for three frames and is let go; the next 60 give the scrolling time to
        // come to rest before the layout is measured.
        host.Input.Wheel = 0;
        host.Step(60);
        var placed = UiLayout.Layout(host.World, 1280, 720);
        var plates = placed.Where(p => p.Widget.gameObject.name == PlateClearance.PlateName).ToList();
        var buttons = placed.Where(p => p.Widget is Button && p.Widget.gameObject.GetComponent<LevelStars>() != null).ToList();
        // The rows in view spread out enough for most plates; the far ones give way.
        Assert.True(plates.Count >= 6, $"{plates.Count} plates shown");
        // A plate hangs under its own level's button, so that button is left out of the
        // comparison.
        foreach (var plate in plates)
            foreach (var b in buttons.Where(b => b.Widget.transform != plate.Widget.transform.Parent))
            {
                // Rectangles count as overlapping when they share more than one unit on both axes:
                // spans 0 to 50 and 49 to 99 share exactly one and pass.
                var (r, q) = (plate.Rect, b.Rect);
                Assert.False(r.X < q.X + q.Width - 1 && q.X < r.X + r.Width - 1 && r.Y < q.Y + q.Height - 1 && q.Y < r.Y + r.Height - 1,
                    $"the plate of {plate.Widget.transform.Parent!.gameObject.name} at {r} lies under {b.Widget.gameObject.name} at {q}");
            }
    }

    [Fact]
    public void A_win_is_kept_and_its_stars_stand_under_the_level_button_after_a_restart()
    {
        using var temp = new TempFolder();
        using (var level = PlayLevelIn(temp))
        {
            level.Settle();
            // One real press comes before the win is called directly, so the kept result must show
            // exactly one move.
            level.Press(level.Car.Buttons().First(b => b is { CanClick: true }));
            level.World.Enter(level.Game.winLevel);
            var best = level.World.Results.Best("Level 1")!.Value;
            Assert.Equal((1, level.Game.totalPoint + level.Game.coinPoint), (best.Moves, best.Points));
            Assert.InRange(best.Stars, 1, 3);
        }

        // A new run over the same folder: the map shows the stars the file holds.
        using var host = new HeadlessHost(PlayLevel.Content, 1, temp.Paths);
        host.Load(SceneNames.NormalLevelSelect);
        host.Step(3);
        var stars = host.World.Results.Best("Level 1")!.Value.Stars;
        var label = host.World.FindComponentsOfType<LevelStars>().Single(s => s.level == "Level 1");
        Assert.Equal(LevelStars.Line(stars), label.stars!.text);
        Assert.Equal(LevelStars.Line(0), host.World.FindComponentsOfType<LevelStars>().Single(s => s.level == "Level 2").stars!.text);
    }

    /// <summary>
    /// A fixed seed and no enemies or helicopters, so nothing else ends the level first. The result
    /// is stored under levelName, which the tests look up as "Level 1".
    /// </summary>
    private static PlayLevel PlayLevelIn(TempFolder temp) => PlayLevel.Start(2, c =>
    {
        c.mapX = 6; c.mapY = 8; c.mapType = 1; c.bridge = 10; c.coin = 2; c.pathRank = 1; c.multiplier = 1;
        c.nextLevel = "Level 2"; c.levelName = "Level 1";
    }, paths: temp.Paths, quiet: true);
}
