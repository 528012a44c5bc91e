using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class RetryUndoTests
{
    private static void Normal(LevelManager c) => PlayLevel.MapLevel(c, 6, 8, 1, 10, 4);

    // Frames for every glide to come to rest: a settled turn may still have cars easing in.
    private const int Glide = 400;

    [Fact]
    public void The_random_source_put_back_draws_the_same_again()
    {
        var r = new RandomSource(77);
        for (var i = 0; i < 50; i++) { r.Range(0, 9); r.Range(3, 3); r.Range(0f, 1f); }
        var at = r.Snapshot;
        var ahead = Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? r.Range(0, 1000) : (int)(r.Value * 1e6)).ToList();
        r.Range(0, 5);
        r.Restore(at);
        Assert.Equal(at, r.Snapshot);
        Assert.Equal(ahead, Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? r.Range(0, 1000) : (int)(r.Value * 1e6)));
    }

    // Runs frames until a newly built game scene has had its first frame and offers its buttons.
    private static void AwaitNewLevel(PlayLevel level, GameManager old)
    {
        Assert.True(level.Host.StepUntil(() => level.World.Find(GameManager.ObjectName)?.GetComponent<GameManager>() is { } g && g != old, 30));
        Assert.True(level.Host.StepUntil(() => !level.World.CatchingUp, 20000));
        level.Settle();
    }

    private static List<Button> Offered(PlayLevel level) =>
        level.Car.Buttons().Where(b => b is { CanClick: true }).Select(b => b!).ToList();

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Retry_starts_the_same_maze_as_the_first_start_and_restart_a_new_one(int seed)
    {
        using var level = PlayLevel.Start(seed, Normal);
        level.Settle();
        var first = StateHash.OfPlay(level.World);
        var firstLevel = level.Game.Level!;
        for (var i = 0; i < 3 && !level.Game.LevelOver; i++) level.Press(Offered(level)[0]);

        var old = level.Game;
        level.World.Enter(old.Retry);
        AwaitNewLevel(level, old);
        Assert.Equal(first, StateHash.OfPlay(level.World));
        Assert.Equal(firstLevel.Start, level.Game.Level!.Start);
        Assert.Empty(level.Game.Moves);

        old = level.Game;
        level.World.Enter(old.Restart);
        AwaitNewLevel(level, old);
        Assert.NotEqual(first, StateHash.OfPlay(level.World));
    }

    [Fact]
    public void After_an_undo_the_first_frame_seen_shows_the_car_not_the_start()
    {
        using var level = PlayLevel.Start(3, Normal);
        level.Settle();
        var start = level.Car.transform.Position;
        var plan = Solver.FromScene(level.World)!.Solve()!;
        foreach (var move in plan.Take(4)) Assert.True(level.Press(level.Car.ButtonFor(move)));
        var old = level.Game;
        level.World.Enter(old.Undo);
        Assert.True(level.Host.StepUntil(() => level.World.Find(GameManager.ObjectName)?.GetComponent<GameManager>() is { } g && g != old, 30));
        Assert.True(level.Host.StepUntil(() => !level.World.CatchingUp, 20000));
        Assert.Equal(3, level.Game.Moves.Count);
        Assert.NotEqual(start, level.Car.transform.Position);
        var cam = level.World.FindComponentOfType<Camera>()!.transform.Position;
        var car = level.Car.transform.Position;
        Assert.True(Math.Abs(cam.X - car.X) < 0.5f && Math.Abs(cam.Z - (car.Z - Game.Presentation.CameraDrag.FollowBack)) < 0.5f, $"camera {cam}, car {car}");
    }

    [Fact]
    public void A_greed_level_offers_no_retry_and_no_undo()
    {
        using var level = PlayLevel.Start(4, c => { Normal(c); c.greed = true; c.fuel = 50; });
        level.Settle();
        level.Press(Offered(level)[0]);
        Assert.False(level.Game.CanUndo);
        Assert.False(level.Game.CanRetry);
        Assert.False(level.Game.panels!.undoButton!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Random moves and undos on seeded levels, the loss panel's undo included: what is left
    /// in play is what playing only the moves that remain gives, hash for hash.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    public void After_moves_and_undos_the_level_is_as_if_only_the_remaining_moves_were_made(int seed)
    {
        var choice = new Random(seed * 7919);
        var kept = new List<PadMove>();
        using var level = PlayLevel.Start(seed, Normal);
        level.Settle();
        void Undo()
        {
            var game = level.Game;
            level.World.Enter(game.Undo);
            AwaitNewLevel(level, game);
            kept.RemoveAt(kept.Count - 1);
        }
        for (var step = 0; step < 14 && !level.Game.Won; step++)
        {
            var game = level.Game;
            if (game.Lost || (game.Moves.Count > 0 && choice.Next(3) == 0))
            {
                Undo();
                continue;
            }
            var offered = Offered(level);
            if (offered.Count == 0) break;
            var button = offered[choice.Next(offered.Count)];
            var move = Enum.GetValues<PadMove>().First(m => level.Car.ButtonFor(m) == button);
            level.Press(button);
            kept.Add(move);
        }
        // The last word is an undo, so that every move left was pressed by the replay.
        if (level.Game.CanUndo) Undo();
        Assert.Equal(kept, level.Game.Moves);
        level.Host.Step(Glide);

        // The same moves on a fresh level of the same seed, each pressed the moment the car
        // offers it, as a replay presses them: a special car's siren looks for the car on its
        // own clock, so how long a player waits before a press may show in where it goes.
        using var straight = PlayLevel.Start(seed, c => { Normal(c); MoveReplay.Request(c.World, kept); });
        Assert.True(straight.Host.StepUntil(() => !straight.World.CatchingUp && straight.Game.Moves.Count == kept.Count, 20000));
        straight.Settle();
        straight.Host.Step(Glide);
        Assert.True(StateHash.OfPlay(level.World) == StateHash.OfPlay(straight.World), StateHash.PlayDifferences(level.World, straight.World));
    }

    [Fact]
    public void The_loss_panel_undo_takes_back_the_move_that_ran_out_of_fuel()
    {
        using var level = PlayLevel.Start(6, c => { Normal(c); c.enemyCount = 0; c.chopper = 0; c.fuel = 0; });
        level.Settle();
        Assert.True(level.Press(Offered(level)[0]));
        var first = level.Game.Moves.Single();
        level.Game.fuel = 0;
        Assert.True(level.Press(Offered(level)[0]));
        Assert.True(level.Game.Lost);
        level.Host.Step(120);
        var old = level.Game;
        Assert.True(level.Press(old.panels!.loseUndoButton));
        AwaitNewLevel(level, old);
        Assert.False(level.Game.Lost);
        Assert.Equal(new[] { first }, level.Game.Moves);
    }
}
