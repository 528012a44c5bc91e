/*
 * Checks where enemies are placed and that none of them meets a player who follows the map's
 * route. The first tests put a twin on the map by hand and step EnemyManager through moves 0 and 1
 * to see whether overlap is raised. The others start whole levels and look at the enemies that
 * came out: their spacing, kinds, specials and number. Throughout, entry n of the route is the
 * sector where the player stands after n moves.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class PlacementTests
{
    /// <summary>
    /// The sector must be part of the play graph, as a missing node would throw here.
    /// </summary>
    private static (int x, int y) CellOf(PlayLevel l, GameObject s) => (l.Map.PlayGraph.Node(s)!.X, l.Map.PlayGraph.Node(s)!.Y);

    /// <summary>A twin put by hand on a start, as if drawn there.</summary>
    private static EnemyChecker Twin(PlayLevel level, GameObject start, string heading, int kind)
    {
        // Making and changing objects is done inside World.Enter. The twin goes into the map's
        // enemy list, and its start and heading are set before Reposition is called.
        return level.World.Enter(() =>
        {
            var go = level.World.Instantiate("Prefab/EnemyCube")!;
            var twin = go.GetComponent<EnemyChecker>()!;
            twin.type = kind;
            twin.start = start;
            twin.startDirection = heading;
            twin.startPrefTurn = Directions.PreferRight;
            level.Map.enemies.Add(go);
            twin.Reposition();
            return twin;
        });
    }

    private static string LetterFrom(PlayLevel l, GameObject a, GameObject b)
    {
        var (ax, ay) = CellOf(l, a);
        var (bx, by) = CellOf(l, b);
        // Up is towards larger y: from (2,3) to (2,4) the difference is (0,1), giving "U".
        // Anything unmatched falls through to "R", even sectors that are not neighbours, so pass
        // linked ones.
        return (bx - ax, by - ay) switch { (0, 1) => "U", (0, -1) => "D", (-1, 0) => "L", _ => "R" };
    }

    [Fact]
    public void A_twin_that_drives_head_on_into_the_route_or_shares_a_sector_with_it_clashes_at_move_one()
    {
        using var level = PlayLevel.Quiet(2);
        var route = level.Map.path;
        var stepper = level.Map.GetComponent<EnemyManager>()!;

        // Starts on entry 1 heading back along the route: after one move it is on entry 0, having left entry 1.
        level.Map.enemies.Clear();
        // The twin goes from entry 1 to entry 0 while the player goes from 0 to 1. They never
        // stand on one sector at the end of a move, so the clash must be found from the swap. Step
        // 0, with both still at their starts, must not raise it.
        Twin(level, route[1], LetterFrom(level, route[1], route[0]), 0).next = route[0];
        level.World.Enter(() => stepper.OneStep(0));
        Assert.False(stepper.overlap);
        level.World.Enter(() => stepper.OneStep(1));
        Assert.True(stepper.overlap);

        // Starts on entry 2 and is on entry 1 after its first move.
        level.Map.enemies.Clear();
        // Here the two meet: twin and player both arrive on entry 1 at move one.
        Twin(level, route[2], LetterFrom(level, route[2], route[1]), 0).next = route[1];
        level.World.Enter(() => stepper.OneStep(0));
        level.World.Enter(() => stepper.OneStep(1));
        Assert.True(stepper.overlap);
    }

    [Fact]
    public void A_twin_that_follows_the_route_into_a_sector_the_player_has_left_does_not_clash()
    {
        using var level = PlayLevel.Quiet(2);
        var route = level.Map.path;
        var stepper = level.Map.GetComponent<EnemyManager>()!;
        level.Map.enemies.Clear();
        // A twin beside entry 0 that drives into it at move 1, after the player has gone on to entry 1.
        var beside = level.Map.PlayGraph.Node(route[0])!.Links.First(l => l.sector != route[1]).sector;
        // The sector beside entry 0 is one that is not on the way to entry 1. Twin and player then
        // move the same way round, not towards each other: the twin enters entry 0 as the player
        // leaves it, which is allowed.
        Twin(level, beside, LetterFrom(level, beside, route[0]), 0).next = route[0];
        level.World.Enter(() => stepper.OneStep(0));
        level.World.Enter(() => stepper.OneStep(1));
        Assert.False(stepper.overlap);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Placed_starts_keep_a_ring_of_sectors_free_and_never_take_the_players_start(int seed)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 12; c.mapY = 14; c.bridge = 40; c.enemyCount = 12; c.specCount = 1; c.chopper = 0; c.multiplier = 1; });
        var starts = level.Enemies().Select(e => CellOf(level, e.start!)).ToList();
        // Twelve are asked for but fewer may fit. At least eight must be placed, so that the
        // spacing check below has enough pairs to mean something.
        Assert.True(starts.Count >= 8, $"only {starts.Count} enemies placed");
        var playerStart = CellOf(level, level.Map.FindSector(level.Map.startSector)!);
        Assert.DoesNotContain(playerStart, starts);
        // Distance is the larger of the two coordinate gaps, so diagonal neighbours count as
        // touching: (4,4) and (5,5) give 1 and fail, (4,4) and (6,5) give 2 and pass.
        for (var i = 0; i < starts.Count; i++)
            for (var j = i + 1; j < starts.Count; j++)
                Assert.True(Math.Max(Math.Abs(starts[i].x - starts[j].x), Math.Abs(starts[i].y - starts[j].y)) >= 2, $"{starts[i]} and {starts[j]}");
        // The sectors still listed in enemyCurrent may include neither a start already taken nor
        // the player's own.
        var free = level.Map.enemyCurrent!.Select(s => CellOf(level, s)).ToHashSet();
        Assert.All(starts, s => Assert.DoesNotContain(s, free));
        Assert.DoesNotContain(playerStart, free);
        // Twins serve the placement alone; once the level stands, those that are left must be
        // waiting for destruction.
        Assert.DoesNotContain(level.World.FindComponentsOfType<EnemyChecker>(), t => !t.gameObject.IsPendingDestroy);
    }

    [Fact]
    public void Kinds_cycle_bike_car_truck_and_the_last_ones_are_special()
    {
        using var level = PlayLevel.Start(4, c => { c.mapX = 10; c.mapY = 12; c.bridge = 20; c.enemyCount = 4; c.specCount = 1; c.chopper = 0; c.multiplier = 1; });
        var enemies = level.Enemies();
        // Kinds run 0, 1, 2 and begin again, so the fourth enemy is a bike. With one special asked
        // for, it falls to that last enemy, which gives the name SpecBike.
        Assert.Equal(new[] { 0, 1, 2, 0 }, enemies.Select(e => e.type));
        Assert.Equal(new[] { false, false, false, true }, enemies.Select(e => e.specialType));
        Assert.Equal("SpecBike", enemies[3].name);
    }

    [Fact]
    public void Asking_for_more_specials_than_enemies_makes_every_placed_enemy_special()
    {
        // Nine specials are asked for among three enemies: the number placed stays at three and
        // the surplus is dropped.
        using var level = PlayLevel.Start(4, c => { c.mapX = 8; c.mapY = 8; c.bridge = 10; c.enemyCount = 3; c.specCount = 9; c.chopper = 0; c.multiplier = 1; });
        Assert.Equal(3, level.Enemies().Count);
        Assert.All(level.Enemies(), e => Assert.True(e.specialType));
    }

    [Fact]
    public void Placed_enemies_never_meet_the_probe_on_the_longest_route()
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            using var level = PlayLevel.Start(seed, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 5; c.specCount = 0; c.chopper = 0; c.multiplier = 1; },
                l => l.Game.maxFuel = 999);
            // The route is followed by index and not by the car, so the car's collider is switched
            // off to keep an enemy touching it from disturbing the run.
            level.Car.GetComponent<BoxCollider>()!.enabled = false;
            var route = level.Map.path;
            var enemies = level.Enemies();
            // Remembers where each enemy stood one move earlier, which the head-on check needs.
            var before = enemies.ToDictionary(e => e, e => e.current);
            for (var move = 1; move < route.Count; move++)
            {
                level.Tick();
                foreach (var e in enemies)
                {
                    Assert.NotEqual(route[move], e.current);
                    // An enemy now on the sector the player just left, having come from the one
                    // the player just entered, has passed through the player. For a route A, B
                    // that is the enemy going B to A while the player goes A to B.
                    Assert.False(e.current == route[move - 1] && before[e] == route[move], $"seed {seed}: head-on at move {move}");
                    // Updated after the check, since the check needs the earlier position.
                    before[e] = e.current;
                }
            }
        }
    }

    [Fact]
    public void Placement_ends_when_no_untried_start_is_left()
    {
        // A 2x2 map with a route through every sector: nowhere can a twin keep clear of it.
        using var level = PlayLevel.Start(1, c => { c.mapX = 2; c.mapY = 2; c.bridge = 0; c.enemyCount = 6; c.specCount = 0; c.chopper = 0; c.multiplier = 1; });
        // Six enemies are asked for on four sectors. The point is that placement gives up and the
        // level still starts, with at most one enemy and "reset" in the log.
        Assert.True(level.Enemies().Count <= 1);
        Assert.Contains("reset", level.Host.Log.Lines);
    }

    [Fact]
    public void No_enemies_asked_for_no_enemies_placed_but_the_helicopter_still_comes()
    {
        using var level = PlayLevel.Start(3, c => { c.mapX = 6; c.mapY = 8; c.bridge = 10; c.enemyCount = 0; c.specCount = 0; c.chopper = 1; c.multiplier = 1; });
        // The helicopter is kept apart from the enemies, so an enemy count of zero must not stop
        // it from being made.
        Assert.Empty(level.Enemies());
        Assert.Single(level.Map.Choppers);
    }
}
