using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class MoveHintTests
{
    private static void Normal(LevelManager c) => PlayLevel.MapLevel(c, 7, 9, 2, 12, 6);

    private static MoveHint Hint(PlayLevel level) => level.Game.GetComponent<MoveHint>()!;

    private static void AwaitAnswer(PlayLevel level)
    {
        var hint = Hint(level);
        // The search runs on a worker; frames go on meanwhile.
        Assert.True(level.Host.StepUntil(() => { Thread.Sleep(1); return !hint.Searching; }, 5000));
        level.Host.Step();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void Each_hinted_move_keeps_a_win_in_reach_and_three_hints_are_all_a_level_has(int seed)
    {
        using var level = PlayLevel.Start(seed, Normal);
        level.Settle();
        for (var i = 0; i < MoveHint.PerLevel; i++)
        {
            Assert.True(level.Host.Click("Hint Button"));
            AwaitAnswer(level);
            var shown = Hint(level).Shown;
            Assert.NotNull(shown);
            Assert.Equal(MoveHint.Lit, level.Car.ButtonFor(shown!.Value)!.normalColor);
            Assert.True(level.Press(level.Car.ButtonFor(shown.Value)));
            Assert.False(level.Game.Lost);
            Assert.Null(Hint(level).Shown);
            if (level.Game.Won) return;
            Assert.NotNull(Solver.FromScene(level.World)!.Solve());
        }
        Assert.Equal(0, Hint(level).left);
        Assert.False(Hint(level).CanAsk);
    }

    [Fact]
    public void With_no_winning_way_left_the_hint_says_so_and_points_at_undo()
    {
        using var level = PlayLevel.Start(3, Normal);
        level.Settle();
        level.Game.fuel = 0;
        level.Host.Tap(Key.H);
        AwaitAnswer(level);
        Assert.True(Hint(level).NoWay);
        Assert.Equal("hud.noWay", Hint(level).MessageKey);
        Assert.True(level.Host.Get<Text>("Hint Message").gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_greed_level_has_no_hint()
    {
        using var level = PlayLevel.Start(4, c => { Normal(c); c.greed = true; c.fuel = 50; });
        level.Settle();
        Assert.False(Hint(level).CanAsk);
        Assert.False(level.Game.panels!.undoButton!.gameObject.activeInHierarchy);
        Assert.False(Hint(level).button!.gameObject.activeInHierarchy);
    }
}
