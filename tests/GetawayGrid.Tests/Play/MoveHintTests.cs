/*
 * Tests the move hint from asking to answer: the suggested move must keep the level winnable,
 * light up on both its button and its road arrow, and go dark once made. A request starts a search
 * on a worker, so the tests ask by button or by the H key, wait in AwaitAnswer, and then read the
 * MoveHint component. Other cases cover a level that can no longer be won and greed levels, where
 * no hint is offered.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Play;

public class MoveHintTests
{
    private static void Normal(LevelManager c) => PlayLevel.MapLevel(c, 7, 9, 2, 12, 6);

    private static MoveHint Hint(PlayLevel level) => level.Game.GetComponent<MoveHint>()!;

    private static void AwaitAnswer(PlayLevel level)
    {
        // The wait goes by the clock and not by a frame count, since how many frames pass during
        // the search depends on the machine. The extra step afterwards gives the scene a frame to
        // show the answer.
        var hint = Hint(level);
        // The search runs on a worker; frames go on meanwhile.
        Assert.True(PlayLevel.StepUntilByClock(level.Host, () => !hint.Searching), "the hint's search did not end");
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
        // Asks as often as a level allows. If a hinted move wins the level the test ends there,
        // and the checks on the used-up hints below are not reached.
        for (var i = 0; i < MoveHint.PerLevel; i++)
        {
            Assert.True(level.Host.Click("Hint Button"));
            AwaitAnswer(level);
            var shown = Hint(level).Shown;
            Assert.NotNull(shown);
            Assert.Equal(MoveHint.Lit, level.Car.ButtonFor(shown!.Value)!.normalColor);
            Assert.True(level.Press(level.Car.ButtonFor(shown.Value)));
            Assert.False(level.Game.Lost);
            // Making the move clears the hint, so the next round has to ask afresh.
            Assert.Null(Hint(level).Shown);
            if (level.Game.Won) return;
            // Solves again from the position just reached; a null result would mean the hinted
            // move had thrown the win away.
            Assert.NotNull(Solver.FromScene(level.World)!.Solve());
        }
        Assert.Equal(0, Hint(level).left);
        Assert.False(Hint(level).CanAsk);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_hinted_moves_arrow_on_the_road_is_lit_starred_and_larger_until_the_move_is_made(bool safe, bool still)
    {
        using var level = PlayLevel.Start(4, Normal);
        // The two cases switch both preferences together, so each one is tried on and off but not
        // in mixed pairs.
        level.World.Preferences.SetInt(PrefKeys.ColourBlind, safe ? 1 : 0);
        level.World.Preferences.SetInt(PrefKeys.ReducedMotion, still ? 1 : 0);
        level.Settle();
        var palette = safe ? BoardPalette.Safe : BoardPalette.Standard;
        var arrows = level.World.FindComponentOfType<MoveArrows>()!;
        level.Host.Tap(Key.H);
        AwaitAnswer(level);
        var shown = Hint(level).Shown!.Value;
        // One index serves arrows, shapes and keyTexts alike, so these lists must stay in the same
        // order.
        var lit = MoveArrows.IndexOf(shown);
        Assert.Equal(lit, arrows.Lit);
        Assert.Equal(palette.Hint, level.Car.ButtonFor(shown)!.normalColor);
        for (var i = 0; i < arrows.arrows.Count; i++)
        {
            var (arrow, chip) = arrows.arrows[i];
            var r = arrow.GetComponent<MeshRenderer>()!;
            if (i == lit)
            {
                Assert.True(arrow.activeInHierarchy);
                Assert.Same(arrows.shapes[i].hinted, r.mesh);
                Assert.Equal(palette.Hint, r.material.color);
                Assert.True(arrow.transform.LocalScale.X > 1.15f);
                Assert.Equal(palette.Hint, chip!.GetComponent<Image>()!.color);
                Assert.NotEqual(palette.Player, arrows.keyTexts[i].color);
            }
            else
            {
                Assert.Same(arrows.shapes[i].plain, r.mesh);
                // Unlit arrows must hold the very same shared material, not an equal copy. Writing
                // the hint colour into it would tint all of them, so the lit arrow needs a
                // material of its own.
                Assert.Same(arrows.moveMarks, r.material);
                Assert.Equal(1f, arrow.transform.LocalScale.X);
                Assert.Equal(palette.Player, arrows.keyTexts[i].color);
            }
        }
        var litArrow = arrows.arrows[lit].arrow.transform;
        var before = litArrow.LocalScale.X;
        // Twelve frames are enough for a moving arrow to show a different size, while a still one
        // must sit exactly at HintScale.
        level.Host.Step(12);
        // It swells and settles, unless the player asked for stillness.
        if (still) Assert.Equal(MoveArrows.HintScale, litArrow.LocalScale.X);
        else Assert.NotEqual(before, litArrow.LocalScale.X);

        Assert.True(level.Press(level.Car.ButtonFor(shown)));
        level.Host.Step();
        Assert.Equal(-1, arrows.Lit);
        // This time the formerly lit arrow is included, so a mesh, material or scale left over
        // from the hint would fail here.
        for (var i = 0; i < arrows.arrows.Count; i++)
        {
            var (arrow, chip) = arrows.arrows[i];
            Assert.Same(arrows.shapes[i].plain, arrow.GetComponent<MeshRenderer>()!.mesh);
            Assert.Same(arrows.moveMarks, arrow.GetComponent<MeshRenderer>()!.material);
            Assert.Equal(1f, arrow.transform.LocalScale.X);
            Assert.NotEqual(palette.Hint, chip!.GetComponent<Image>()!.color);
            Assert.Equal(palette.Player, arrows.keyTexts[i].color);
        }
    }

    [Fact]
    public void With_no_winning_way_left_the_hint_says_so_and_points_at_undo()
    {
        using var level = PlayLevel.Start(3, Normal);
        level.Settle();
        // With no fuel left there is no move to suggest, so the search must end with NoWay and a
        // message, not with a shown move.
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
        // Normal runs first and the greed settings go on top; in the other order it could
        // overwrite them.
        using var level = PlayLevel.Start(4, c => { Normal(c); c.greed = true; c.fuel = 50; });
        level.Settle();
        Assert.False(Hint(level).CanAsk);
        Assert.False(level.Game.panels!.undoButton!.gameObject.activeInHierarchy);
        Assert.False(Hint(level).button!.gameObject.activeInHierarchy);
    }
}
