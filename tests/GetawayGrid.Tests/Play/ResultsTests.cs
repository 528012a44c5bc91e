using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Platform;
using GetawayGrid.Tests.Storage;

namespace GetawayGrid.Tests.Play;

public class ResultsTests
{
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
        var best = new LevelBest(400, 20, 1, 2).With(new LevelBest(300, 15, 3, 1));
        Assert.Equal(new LevelBest(400, 15, 3, 2), best);
    }

    [Fact]
    public void A_win_is_kept_and_its_stars_stand_under_the_level_button_after_a_restart()
    {
        using var temp = new TempFolder();
        using (var level = PlayLevelIn(temp))
        {
            level.Settle();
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

    private static PlayLevel PlayLevelIn(TempFolder temp) => PlayLevel.Start(2, c =>
    {
        c.mapX = 6; c.mapY = 8; c.mapType = 1; c.bridge = 10; c.coin = 2; c.pathRank = 1; c.multiplier = 1;
        c.nextLevel = "Level 2"; c.levelName = "Level 1";
    }, paths: temp.Paths, quiet: true);
}
