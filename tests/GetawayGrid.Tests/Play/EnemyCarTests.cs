/*
 * Drives enemy cars over a small open grid and checks their turns, lamps, stacking, freezing and
 * pursuit. Open builds the map with the player's car made untouchable, AddEnemy puts a car on it
 * and plans its first move at once, and each Tick carries the cars to the sector planned and plans
 * the next. Cell and Drive turn those sectors into short strings such as 1,3 so that routes can be
 * compared whole. Roads have to be removed before an enemy is added, or its first plan would use a
 * road that is then gone.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class EnemyCarTests
{
    /// <summary>An open 6x8 map (no bridge removed), no placed enemies, the car parked out of the way and untouchable.</summary>
    private static PlayLevel Open(Action<PlayLevel>? shape = null)
    {
        // The bridge count is zero on both the map and the carrier, so every road between
        // neighbours stands and the routes can be worked out by hand.
        var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.multiplier = 1; });
        // Both the car's own collider and the one on the playerCheck object are switched off, so
        // an enemy driving through cannot end the level halfway through a route.
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        level.Host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
        level.PlaceCar(5, 0, Directions.Up);
        // Runs last in the setup and still before any enemy exists, so roads taken out here count
        // in each enemy's first plan.
        shape?.Invoke(level);
        return level;
    }

    /// <summary>
    /// Gives column and row, with rows growing upwards, and a dash for no sector.
    /// </summary>
    private static string Cell(PlayLevel l, GameObject? s) => s == null ? "-" : $"{l.Map.PlayGraph.Node(s)!.X},{l.Map.PlayGraph.Node(s)!.Y}";

    /// <summary>
    /// Records the sector after each tick, so the starting sector is not in the list.
    /// </summary>
    private static List<string> Drive(PlayLevel level, EnemyController e, int ticks)
    {
        var seen = new List<string>();
        for (var i = 0; i < ticks; i++)
        {
            level.Tick();
            seen.Add(Cell(level, e.current));
        }
        return seen;
    }

    [Theory]
    [InlineData(0, "0,2 1,2 1,1 2,1")]
    [InlineData(1, "1,3 1,2 1,1 2,1")]
    [InlineData(2, "1,3 2,3 2,2 2,1")]
    public void Bikes_turn_every_move_cars_every_second_trucks_every_third_with_the_preference_alternating(int kind, string cells)
    {
        using var level = Open();
        var e = level.AddEnemy(kind, false, 0, 3, Directions.Right, Directions.PreferRight);
        // The bike goes from 0,3 right to 0,2, left to 1,2, right to 1,1 and left to 2,1. The car
        // puts one straight move before each turn, the truck two, which is why the truck is still
        // on row 3 after its second move.
        Assert.Equal(cells, string.Join(" ", Drive(level, e, 4)));
    }

    [Fact]
    public void A_switched_off_car_stands_while_the_others_drive_on_and_a_car_made_later_drives_with_them()
    {
        using var level = Open();
        var a = level.AddEnemy(1, false, 0, 3, Directions.Right);
        var b = level.AddEnemy(1, false, 0, 5, Directions.Right);
        b.enabled = false;
        level.Tick();
        // The switched off car stays at 0,5 though the clock has moved on, which leaves it one
        // tick behind for the next step.
        Assert.Equal(("1,3", "0,5"), (Cell(level, a.current), Cell(level, b.current)));

        b.enabled = true;
        var c = level.AddEnemy(1, false, 0, 1, Directions.Right);
        level.Tick();
        // The car switched back on reacts to the clock it missed once, as it would have on its own.
        Assert.Equal(("1,2", "1,5", "1,1"), (Cell(level, a.current), Cell(level, b.current), Cell(level, c.current)));
    }

    [Fact]
    public void An_enemy_sent_elsewhere_than_it_planned_goes_on_by_the_roads_of_where_it_was_sent()
    {
        using var level = Open();
        var e = level.AddEnemy(1, false, 0, 3, Directions.Right, Directions.PreferRight);
        // The first move is already planned when AddEnemy returns. Overwriting it below puts the
        // enemy in a sector whose roads it has not looked up yet.
        Assert.Equal("1,3", Cell(level, e.next));
        e.next = level.Sector(4, 5);
        level.Tick();
        Assert.Equal("4,5", Cell(level, e.current));
        // The roads must be those of 4,5 for a car heading right. Had they been kept from the plan
        // for 1,3, the next move would jump across the map.
        Assert.Equal(level.Map.PlayGraph.Node(e.current)!.Onward(Directions.Right), e.neighbours);
        Assert.Contains(e.next, e.neighbours);
    }

    [Fact]
    public void With_the_preferred_side_missing_the_enemy_goes_straight_on_and_the_preference_still_flips()
    {
        // Heading up from 2,3 the right side is 3,3, so taking out that road removes just the turn
        // the bike wants.
        using var level = Open(l => l.RemoveBridge(2, 3, 3, 3));
        var e = level.AddEnemy(0, false, 2, 3, Directions.Up, Directions.PreferRight);
        Assert.Equal("2,4", Cell(level, e.next));
        // The flip happens although no turn was made, so the next turn will be tried to the left.
        Assert.Equal(Directions.PreferLeft, e.prefTurn);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    public void A_bend_with_one_road_is_followed_and_keeps_the_preference(int kind, int moveCount)
    {
        using var level = Open();
        // In the corner 0,0 heading left, the only way on besides turning back is up to 0,1. The
        // truck counts this forced bend as one straight move, while the bike, which turns on each
        // move, stays at 0.
        var e = level.AddEnemy(kind, false, 0, 0, Directions.Left, Directions.PreferRight);
        Assert.Equal("0,1", Cell(level, e.next));
        Assert.Equal(Directions.Up, e.direction);
        Assert.Equal(Directions.PreferRight, e.prefTurn);
        Assert.Equal(moveCount, e.moveCount);
    }

    [Fact]
    public void Heading_into_the_edge_at_a_T_turns_to_the_preferred_side_even_mid_run()
    {
        using var level = Open();
        // Row 7 is the top of an eight row map, so straight on is closed. The truck has made no
        // straight move yet, but it turns left at once, starts its count again and flips the
        // preference, just as in a planned turn.
        var e = level.AddEnemy(2, false, 2, 7, Directions.Up, Directions.PreferLeft);
        Assert.Equal("1,7", Cell(level, e.next));
        Assert.Equal(0, e.moveCount);
        Assert.Equal(Directions.PreferRight, e.prefTurn);
    }

    [Fact]
    public void At_a_dead_end_the_enemy_turns_back()
    {
        // Takes out the roads ahead, to the left and to the right of 2,3, which leaves only the
        // one back to 2,2.
        using var level = Open(l =>
        {
            l.RemoveBridge(2, 3, 2, 4);
            l.RemoveBridge(1, 3, 2, 3);
            l.RemoveBridge(2, 3, 3, 3);
        });
        var e = level.AddEnemy(1, false, 2, 3, Directions.Up);
        Assert.Equal("2,2", Cell(level, e.next));
        Assert.Equal(Directions.Down, e.direction);
        // Having turned back it drives on by the usual rules, here with a right turn from 2,2
        // while heading down, which leads to 1,2.
        Assert.Equal("2,2 1,2", string.Join(" ", Drive(level, e, 2)));
    }

    [Fact]
    public void The_lamps_count_the_straight_moves_on_the_side_of_the_next_turn()
    {
        using var level = Open();
        var e = level.AddEnemy(2, false, 0, 3, Directions.Right, Directions.PreferRight);
        Color C(GameObject? lamp) => lamp!.GetComponent<MeshRenderer>()!.material.color;
        // One frame lets the lamps be painted from the plan that AddEnemy made.
        level.Host.Step();
        Assert.Equal(new[] { EnemyController.LampOn, EnemyController.LampOn, EnemyController.LampOff }, new[] { C(e.Right1), C(e.Right2), C(e.Right3) });
        level.Tick();
        // All three lit: the next move is the turn.
        Assert.Equal(new[] { EnemyController.LampOn, EnemyController.LampOn, EnemyController.LampOn }, new[] { C(e.Right1), C(e.Right2), C(e.Right3) });
        Assert.All(new[] { e.Left1, e.Left2, e.Left3 }, l => Assert.Equal(EnemyController.LampOff, C(l)));
        level.Tick();
        // By the second tick the right turn is planned and the preference has flipped, so the
        // count starts again with one lamp on the left.
        Assert.Equal(EnemyController.LampOn, C(e.Left1));
        Assert.Equal(EnemyController.LampOff, C(e.Right1));
    }

    [Fact]
    public void Enemies_entering_one_sector_stack_half_a_unit_apart_in_the_order_they_react()
    {
        using var level = Open();
        // Three trucks come from the left, the right and above. A truck's first moves go straight,
        // so all of them enter 2,3 on the same tick.
        var a = level.AddEnemy(2, false, 1, 3, Directions.Right);
        var b = level.AddEnemy(2, false, 3, 3, Directions.Left);
        var c = level.AddEnemy(2, false, 2, 4, Directions.Down);
        level.Tick();
        Assert.All(new[] { a, b, c }, e => Assert.Equal("2,3", Cell(level, e.current)));
        // The first to react gets the base height of 4.2 and each later one stands 0.5 higher, in
        // the order they were added.
        Assert.Equal(new[] { 4.2f, 4.7f, 5.2f }, new[] { a, b, c }.Select(e => MathF.Round(e._target.Y, 3)));
        level.Host.Step(60);
        // The target is set at once but the car is eased towards it, so its real height is only
        // read after 60 more frames.
        Assert.Equal(5.2f, c.transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_frozen_enemy_holds_its_place_and_reports_itself_still()
    {
        using var level = Open();
        var e = level.AddEnemy(2, false, 0, 3, Directions.Right);
        level.Tick();
        // The tick is entered by hand and followed by just two frames, so the enemy is frozen
        // while still on its way between sectors.
        level.World.Enter(level.Game.NextTick);
        level.Host.Step(2);
        e.stop = true;
        var held = e.transform.LocalPosition;
        level.Host.Step(30);
        // An exact comparison, since a frozen enemy may not creep even slightly towards its
        // target.
        Assert.Equal(held, e.transform.LocalPosition);
        Assert.False(e.isMoving);
    }

    [Fact]
    public void A_special_enemy_pursues_a_car_in_straight_sight_and_flashes_its_siren()
    {
        using var level = Open();
        level.PlaceCar(2, 1, Directions.Up);
        var special = level.AddEnemy(2, true, 2, 6, Directions.Down);
        var ordinary = level.AddEnemy(1, false, 4, 6, Directions.Down);
        level.PlaceCar(2, 1, Directions.Up);
        level.Tick();
        Assert.True(special.inPursuit);
        // After one tick the enemy is at 2,5 with the car at 2,1 straight below, so the next step
        // is 2,4, where an ordinary truck on its second move would also go; the flag and the siren
        // tell the two apart.
        Assert.Equal("2,4", Cell(level, special.next));
        Assert.Equal(EnemyController.SirenRed, special.SirenLeft!.GetComponent<MeshRenderer>()!.material.color);
        Assert.False(ordinary.inPursuit);

        // Out of sight, it drives on to where it last saw the car.
        level.PlaceCar(4, 1, Directions.Up);
        Assert.Equal("2,4 2,3", string.Join(" ", Drive(level, special, 2)));
        Assert.True(special.inPursuit);
    }

    [Fact]
    public void A_chasing_enemy_keeps_one_siren_flashing_however_fast_the_ticks_come()
    {
        using var level = Open();
        level.PlaceCar(2, 1, Directions.Up);
        var special = level.AddEnemy(2, true, 2, 6, Directions.Down);
        level.PlaceCar(2, 1, Directions.Up);
        level.Tick();
        Assert.True(special.inPursuit);
        // The count is taken with one siren routine already running. If each tick of a chase
        // started another, the number would grow and the lamp would flicker out of step.
        var routines = level.World.Routines.Count;

        // Two more ticks well inside one flash.
        for (var i = 0; i < 2; i++)
        {
            level.World.Enter(level.Game.NextTick);
            level.Host.Step(2);
        }
        Assert.True(special.inPursuit);
        Assert.Equal(routines, level.World.Routines.Count);

        var lamp = special.SirenLeft!.GetComponent<MeshRenderer>()!;
        var seen = new HashSet<Color>();
        for (var f = 0; f < 70; f++)
        {
            level.Host.Step();
            seen.Add(lamp.material.color);
        }
        // Seventy frames must show both siren colours and nothing else, which proves that the
        // flash goes on and has not stuck on one of them.
        Assert.Equal(new HashSet<Color> { EnemyController.SirenRed, EnemyController.SirenOff }, seen);
    }

    [Fact]
    public void A_bend_in_the_route_hides_the_car()
    {
        // Car and enemy share column 2, but without the road between rows 3 and 4 the route has to
        // leave the column, and that breaks the line of sight.
        using var level = Open(l => l.RemoveBridge(2, 3, 2, 4));
        level.PlaceCar(2, 1, Directions.Up);
        var special = level.AddEnemy(2, true, 2, 6, Directions.Down);
        level.Tick();
        Assert.False(special.inPursuit);
    }

    [Fact]
    public void While_the_car_is_spotted_every_special_enemy_pursues_however_winding_its_way()
    {
        using var level = Open();
        level.PlaceCar(0, 0, Directions.Up);
        // The enemy starts in the corner opposite the car, so no straight line joins them and only
        // the spotted flag can set off the chase.
        var far = level.AddEnemy(1, true, 5, 7, Directions.Left);
        level.Car.pursued = true;
        level.Tick();
        Assert.True(far.inPursuit);
        Assert.True(far.pursuitPath.Count > 5);
        // The path starts with the sector the enemy is in and ends with the car's own, so code
        // that follows it must not take the first entry for a move.
        Assert.Equal(far.current, far.pursuitPath[0]);
        Assert.Equal(level.Sector(0, 0), far.pursuitPath[^1]);
    }

    [Fact]
    public void Next_to_the_car_the_pursuit_is_one_step_into_its_sector_and_the_touch_ends_the_level()
    {
        using var level = Open();
        // Open switched the collider off, and the touch that ends the level cannot happen without
        // it.
        level.Car.GetComponent<BoxCollider>()!.enabled = true;
        level.PlaceCar(2, 1, Directions.Up);
        var special = level.AddEnemy(2, true, 2, 3, Directions.Down);
        level.Tick();
        // The first tick leads from 2,3 to 2,2, one step from the car. The next move is then the
        // car's sector itself, with no pursuit flag, and the second tick makes the contact.
        Assert.Equal("2,2", Cell(level, special.current));
        Assert.Equal(level.Sector(2, 1), special.next);
        Assert.False(special.inPursuit);
        level.Tick();
        Assert.True(level.Game.Lost);
        Assert.True(special.stop);
        Assert.Contains(level.Host.Audio.Played, p => p.clip == "crash");
        // The loss texts are read one frame after the contact.
        level.Host.Step();
        Assert.Equal(GetawayGrid.Game.Presentation.Strings.Get(null, LoseReason.Caught), level.Host.Find("Lose Text")!.GetComponent<Text>()!.text);
        Assert.Equal(GetawayGrid.Game.Presentation.Strings.Get(null, LoseReason.TitleCaught), level.Host.Find("Lose Title")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_colour_blind_palette_repaints_the_lit_lamps_and_the_siren(bool safe)
    {
        using var level = Open();
        // The preference is written before the enemy is added, so its lamps have the chosen
        // palette from the start.
        level.World.Preferences.SetInt(Game.Progress.PrefKeys.ColourBlind, safe ? 1 : 0);
        level.PlaceCar(2, 1, Directions.Up);
        var special = level.AddEnemy(2, true, 2, 6, Directions.Down, Directions.PreferRight);
        level.PlaceCar(2, 1, Directions.Up);
        level.Tick();
        Assert.True(special.inPursuit);
        Color C(GameObject? lamp) => lamp!.GetComponent<MeshRenderer>()!.material.color;
        var pal = safe ? Game.Presentation.LampPalette.Safe : Game.Presentation.LampPalette.Standard;
        Assert.Equal((pal.LampOn, pal.LampOff), (C(special.Right1), C(special.Left1)));
        Assert.Equal((pal.SirenLeft, pal.SirenRight), (C(special.SirenLeft), C(special.SirenRight)));
        // The standard palette is held to exact colours. The safe one may change its shades as
        // long as the left siren is neither red nor yellow and differs from the right siren and
        // the lit lamps.
        if (!safe) Assert.Equal((Color.Yellow, Color.Red, Color.Blue), (pal.LampOn, pal.SirenLeft, pal.SirenRight));
        else Assert.DoesNotContain(pal.SirenLeft, new[] { Color.Red, Color.Yellow, pal.SirenRight, pal.LampOn });
    }
}
