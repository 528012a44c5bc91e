/*
 * Checks the marks that EnemyIntent draws over the board: arrows for the enemies' next moves,
 * chase marks, the sectors a helicopter watches, lamp arrows and the crash burst. A test builds a
 * level, often with enemies placed by hand, runs ticks of the game and compares the marks with
 * what the cars then do or show. Rules change at a tick, while gliding, lamps and meshes change by
 * the frame, so tests step frames after a tick before they look. Marks are read through MarksOf
 * and shown, and through the meshes themselves, whose points are in the map's local space and need
 * its matrix for world positions.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Tests.Play;

namespace GetawayGrid.Tests.Presentation;

public class EnemyIntentTests
{
    /// <summary>
    /// Treats each arrow as a prediction: it notes the marks before a tick, runs the tick, and
    /// compares the arrow with the way the car really moved. Three seeds give three different maps
    /// and sets of cars.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(11)]
    public void Each_enemy_arrow_points_at_the_sector_the_car_then_drives_into(int seed)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 6; c.specCount = 2; c.chopper = 0; c.car = 1; c.multiplier = 1; c.coin = 0; });
        // The car sits still while the enemies tick round it, so nothing can end the level early.
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        // The player's second collider has to be off as well as the car's own, so that neither of
        // them can report a hit.
        level.Host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
        level.Settle();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        var checkedMoves = 0;
        for (var tick = 0; tick < 8; tick++)
        {
            level.Host.Step();
            var before = new List<(EnemyController car, Vector3 from, Vector3? pointing)>();
            foreach (var car in level.Enemies())
            {
                var marks = intent.MarksOf(car)!.Value;
                // Only a police car is marked, and every one on a chase is.
                Assert.True(marks.chased ? car.specialType : !(car.specialType && car.inPursuit), $"tick {tick}: {car.name} marked {marks.chased}");
                var from = car.transform.Parent!.LocalPosition;
                var pointing = marks.arrowPointing;
                // The arrow stands at a fixed distance from the middle of the car's parent,
                // measured flat, since the mark may lie at another height than the road.
                if (marks.arrowAt is { } at)
                    Assert.Equal(EnemyIntent.Reach, Vector2.Distance(new(from.X, from.Z), new(at.X, at.Z)), 0.01f);
                // The marks are stored before the tick, because afterwards they already show the
                // plan for the next move.
                before.Add((car, from, pointing));
            }
            level.Tick();
            foreach (var (car, from, pointing) in before)
            {
                var moved = car.transform.Parent!.LocalPosition - from;
                moved.Y = 0;
                // No arrow is a promise too: the car must then stay where it is. The loop goes on
                // from here, as a zero movement has no direction to normalize.
                if (pointing == null)
                {
                    Assert.True(moved.Length() < 0.01f, $"tick {tick}: a car with no arrow moved {moved}");
                    continue;
                }
                Assert.True(Vector3.Dot(Vector3.Normalize(moved), pointing.Value) > 0.99f, $"tick {tick}: arrow {pointing}, drove {moved}");
                checkedMoves++;
            }
        }
        // Guards against a run in which most cars stand still, where the direction check would
        // hardly have been used.
        Assert.True(checkedMoves >= 30, $"only {checkedMoves} moves seen");
    }

    /// <summary>An open 6x8 map, our car out of reach at (2, 1) facing up and a siren car at (2, 6) heading down the same column.</summary>
    private static (PlayLevel level, EnemyController chaser) StraightRoadChase()
    {
        // The level is handed back still running, so the caller has to dispose of it. The bridge
        // count is set to 0 so that the column between the two cars stays open.
        var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.multiplier = 1; });
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        level.Host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
        level.PlaceCar(2, 1, Directions.Up);
        return (level, level.AddEnemy(2, true, 2, 6, Directions.Down));
    }

    [Fact]
    public void A_car_that_starts_a_chase_is_marked_and_the_player_told_once()
    {
        var (level, chaser) = StraightRoadChase();
        using var _ = level;
        // A second car that is not a police car and drives in another column. It shows that the
        // tick which starts the chase does not mark cars in general.
        var patrol = level.AddEnemy(1, false, 4, 6, Directions.Down);
        level.PlaceCar(2, 1, Directions.Up);
        level.Host.Step();
        // The notice object does not exist until something is first shown, so null here means that
        // no alert came before the first tick.
        Assert.Null(level.World.FindComponentOfType<Notice>());

        level.Tick();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        Assert.True(chaser.inPursuit);
        Assert.True(intent.MarksOf(chaser)!.Value.chased);
        Assert.False(intent.MarksOf(patrol)!.Value.chased);
        // One "!" over the one chaser, above its roof.
        var marks = intent.marks!.mesh!;
        Assert.Equal(BoardMarks.Exclamation(0.9f).TriangleCount, marks.TriangleCount);
        // Takes the lowest point of the mark in world space, subtracts the height of the car's
        // parent and divides by the map's scale. The result is in the map's own units, so the
        // range holds however the map is scaled to fit the view.
        var road = chaser.transform.Parent!.Position.Y;
        Assert.InRange((Vector3.Transform(marks.Bounds().min, intent.marks.transform.WorldMatrix).Y - road) / level.Map.transform.LocalScale.Y, 0.8f, 3f);
        var notice = level.World.FindComponentOfType<Notice>()!;
        Assert.Equal(Strings.Get(level.World, "hud.spotted"), notice.label!.text);

        // The chase goes on: the alert is not raised again while it lasts.
        level.Host.Step((int)(Notice.Seconds * 60) + 10);
        // The object stays in the world and is merely switched off, which is why it can be asked
        // again after the next tick whether the alert came back.
        Assert.False(notice.gameObject.activeSelf);
        level.Tick();
        Assert.True(chaser.inPursuit);
        Assert.False(notice.gameObject.activeSelf);
    }

    /// <summary>
    /// Compares two signs of one state that are drawn by different means, the siren on the car and
    /// the mark over it. The third row is a police car in another column, which must show neither.
    /// </summary>
    [Theory]
    // Two sectors up our column: its first tick brings it beside our car, where its one step
    // into our sector starts the chase and ends it at once.
    [InlineData(2, 3, 1, true)]
    [InlineData(2, 6, 3, true)]
    [InlineData(4, 6, 3, false)]
    public void The_chase_mark_and_the_siren_come_on_at_the_same_tick_and_stay_together(int x, int y, int ticks, bool chases)
    {
        var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.multiplier = 1; });
        using var _ = level;
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        level.Host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
        level.PlaceCar(2, 1, Directions.Up);
        var chaser = level.AddEnemy(2, true, x, y, Directions.Down);
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        // The siren counts as lit when its left lamp has exactly the standard palette's colour, so
        // this holds for a level that uses the standard palette.
        bool SirenLit() => chaser.SirenLeft!.GetComponent<MeshRenderer>()!.material.color == LampPalette.Standard.SirenLeft;
        bool Marked() => intent.MarksOf(chaser)!.Value.chased;
        level.Host.Step(5);
        // The look the planner takes at the start leads to nothing: no siren, no mark.
        Assert.False(SirenLit());
        Assert.False(Marked());
        for (var tick = 1; tick <= ticks; tick++)
        {
            // Runs the tick directly and then just two frames, so that a mark or siren coming on
            // late would be caught out of step with the other.
            level.World.Enter(level.Game.NextTick);
            level.Host.Step(2);
            Assert.True(SirenLit() == Marked(), $"tick {tick}: siren {(SirenLit() ? "on" : "off")}, chase mark {(Marked() ? "on" : "off")}");
            Assert.True(Marked() == chases, $"tick {tick}: chase mark {Marked()}");
            if (chases) Assert.Equal(Strings.Get(level.World, "hud.spotted"), level.World.FindComponentOfType<Notice>()!.label!.text);
            // Until the next tick the mark stays, and the siren flashes exactly while it does.
            var flashed = false;
            for (var frame = 0; frame < 60; frame++)
            {
                level.Host.Step();
                flashed |= SirenLit();
                Assert.Equal(chases, Marked());
            }
            Assert.Equal(chases, flashed);
        }
        // In the short case the pursuit has already ended, yet the mark was required through the
        // whole loop above. The mark therefore lasts until the next tick and cannot simply mirror
        // inPursuit.
        if (y == 3) Assert.False(chaser.inPursuit);
    }

    /// <summary>
    /// Separates being seen from being chased. The car is seen as soon as it stands under the
    /// helicopter, while the police car takes up the chase when the game next ticks.
    /// </summary>
    [Fact]
    public void A_car_under_a_helicopter_before_the_first_move_is_spotted_at_once_and_the_police_give_chase_at_the_first_tick()
    {
        using var level = PlayLevel.Start(4, c => { c.mapX = 8; c.mapY = 10; c.bridge = 0; c.enemyCount = 0; c.specCount = 0; c.chopper = 1; c.car = 1; c.multiplier = 1; c.coin = 0; });
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        level.Host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
        level.Settle();
        var heli = level.World.FindComponentOfType<ChopperManager>()!;
        // Puts the police car at least four columns from the helicopter: with the helicopter in
        // column 3 it goes to column 7, and with it in column 4 to column 0. It then cannot have
        // seen the car by itself.
        var police = level.AddEnemy(1, true, heli.currentX < 4 ? 7 : 0, 9, Directions.Down);
        level.PlaceCar(heli.currentX, heli.currentY, Directions.Up);
        level.Host.Step(2);
        // The game time still stands at 0, so what is found below came from stepping frames and
        // not from a tick.
        Assert.Equal(0, level.Game.gameTime);
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        // The rules count the car as seen from now: the watch, the helicopter's mark and the alert say so.
        Assert.True(level.Car.pursued);
        Assert.True(Assert.Single(intent.watched).spotting);
        Assert.Equal(Strings.Get(level.World, "hud.spotted"), level.World.FindComponentOfType<Notice>()!.label!.text);
        // The police act on it at their next tick, and not before.
        Assert.False(intent.MarksOf(police)!.Value.chased);
        level.World.Enter(level.Game.NextTick);
        level.Host.Step(2);
        Assert.True(police.inPursuit);
        Assert.True(intent.MarksOf(police)!.Value.chased);
        Assert.Equal(LampPalette.Standard.SirenLeft, police.SirenLeft!.GetComponent<MeshRenderer>()!.material.color);
    }

    [Fact]
    public void The_chase_mark_rides_over_its_car_every_frame_of_the_glide()
    {
        var (level, chaser) = StraightRoadChase();
        using var _ = level;
        level.Host.Step();
        level.Tick();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        Assert.True(chaser.inPursuit);
        // Gives the offset from the car to the middle of the mark in world space. The mesh bounds
        // can stand for this one mark because no other car is there to carry one.
        Vector3 MarkOverCar()
        {
            var (min, max) = intent.marks!.mesh!.Bounds();
            var centre = Vector3.Transform((min + max) / 2, intent.marks.transform.WorldMatrix);
            return centre - chaser.transform.Position;
        }
        // The offset is measured with the chase already on and serves as the yardstick. The next
        // tick sends the car gliding, and the offset must stay the same in each frame.
        var over = MarkOverCar();
        var glided = 0;
        level.World.Enter(level.Game.NextTick);
        for (var frame = 0; frame < 40; frame++)
        {
            level.Host.Step();
            if (chaser.isMoving) glided++;
            Assert.True(intent.MarksOf(chaser)!.Value.chased, $"frame {frame}");
            Assert.True(Vector3.Distance(over, MarkOverCar()) < 1e-3f, $"frame {frame}: the mark was left behind by {MarkOverCar() - over}");
        }
        // Without some frames of real movement the constant offset would say nothing about how the
        // mark follows.
        Assert.True(glided > 3, "the car never glided");
    }

    [Fact]
    public void A_notice_shown_again_after_it_went_away_is_the_same_notice_with_the_new_line()
    {
        using var level = PlayLevel.Quiet(2);
        level.World.Enter(() => Notice.Show(level.World, "hud.spotted"));
        var first = level.World.FindComponentOfType<Notice>()!;
        // Turns the notice's time on screen into frames at 60 a second and adds 10, so that it is
        // certainly past its end.
        level.Host.Step((int)(Notice.Seconds * 60) + 10);
        Assert.False(first.gameObject.activeSelf);

        level.World.Enter(() => Notice.Show(level.World, "hud.noWay"));
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(Strings.Get(level.World, "hud.noWay"), first.label!.text);
        // Objects waiting to be destroyed are left out of the count, so this finds exactly one
        // living notice: the second call used the old one again and did not add another.
        Assert.Single(level.World.Objects, o => o.name == Notice.ObjectName && !o.IsPendingDestroy);
    }

    [Fact]
    public void A_decided_level_raises_no_alert_and_shows_no_plans()
    {
        using var level = PlayLevel.Start(5, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 6; c.specCount = 2; c.chopper = 0; c.car = 1; c.multiplier = 1; c.coin = 0; });
        level.Settle();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        // Makes sure there were plans on show before the level is decided, so that their absence
        // afterwards means something.
        Assert.Contains(intent.shown, m => m.arrowAt != null);
        level.World.Enter(level.Game.GameOver);
        // Being seen would raise the alert in a running level. Setting it after the loss shows
        // that the decided level is what holds the alert back.
        level.Car.pursued = true;
        level.Host.Step(3);
        Assert.Null(level.World.FindComponentOfType<Notice>());
        Assert.DoesNotContain(intent.shown, m => m.arrowAt != null || m.chased);
        Assert.Equal(0, intent.arrows!.mesh!.TriangleCount);
        Assert.Equal(0, intent.marks!.mesh!.TriangleCount);
    }

    /// <summary>
    /// Holds down the cost of drawing: the number of renderers must not grow with the number of
    /// enemies, and a mesh must not be rebuilt while nothing changes.
    /// </summary>
    [Fact]
    public void Every_kind_of_mark_is_one_mesh_for_the_whole_board_however_many_enemies()
    {
        using var level = PlayLevel.Start(3, c => { c.mapX = 10; c.mapY = 12; c.bridge = 20; c.enemyCount = 14; c.specCount = 3; c.chopper = 2; c.car = 1; c.multiplier = 1; c.coin = 0; });
        level.Settle();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        var renderers = level.World.FindComponentsOfType<MeshRenderer>().Where(r => r.transform.IsChildOf(intent.transform)).ToList();
        Assert.Equal(4, renderers.Count);
        var arrowsShown = intent.shown.Count(m => m.arrowAt != null);
        Assert.True(arrowsShown >= 5, $"{arrowsShown} arrows");
        // The arrows are copies of one shape joined into a single mesh, so the triangle counts
        // multiply: 6 arrows of a shape with 4 triangles would give 24.
        Assert.Equal(arrowsShown * intent.chevronShape!.TriangleCount, intent.arrows!.mesh!.TriangleCount);

        // Between ticks nothing changes, so nothing is sent to the renderer again.
        var versions = renderers.Select(r => r.mesh!.Version).ToList();
        // The version numbers were copied into a list before these frames, so equal lists
        // afterwards mean that no mesh was changed in half a second without a tick.
        level.Host.Step(30);
        Assert.Equal(versions, renderers.Select(r => r.mesh!.Version).ToList());
    }

    [Fact]
    public void A_helicopter_shows_the_sectors_it_watches_and_is_marked_once_it_sees_the_car()
    {
        using var level = PlayLevel.Start(4, c => { c.mapX = 8; c.mapY = 10; c.bridge = 10; c.enemyCount = 0; c.specCount = 0; c.chopper = 1; c.car = 1; c.multiplier = 1; c.coin = 0; });
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        level.Settle();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        var heli = level.World.FindComponentOfType<ChopperManager>()!;
        var watch = Assert.Single(intent.watched);
        Assert.Same(heli, watch.helicopter);
        // The helicopter's column and row are turned into the sector's local position, the space
        // in which the centre of the watch and the outline's points are given.
        var sector = level.Sector(heli.currentX, heli.currentY).transform.LocalPosition;
        Assert.Equal((sector.X, sector.Z), (watch.centre.X, watch.centre.Z));

        // The outline reaches one sector out on every side the map has, and no further.
        var (min, max) = intent.watch!.mesh!.Bounds();
        // Gives the distance from the middle of the helicopter's sector to the outline on one
        // side: half a sector, 1.5, at the edge of the map, or a full sector more, 4.5. In column
        // 0 the outline runs from 1.5 to the left to 4.5 to the right.
        float Reach(int dx, int dy) => heli.currentX + dx < 0 || heli.currentX + dx >= level.Map.mapX || heli.currentY + dy < 0 || heli.currentY + dy >= level.Map.mapY ? 1.5f : 4.5f;
        Assert.Equal(sector.X - Reach(-1, 0), min.X, 0.01f);
        Assert.Equal(sector.X + Reach(1, 0), max.X, 0.01f);
        Assert.Equal(sector.Z - Reach(0, -1), min.Z, 0.01f);
        Assert.Equal(sector.Z + Reach(0, 1), max.Z, 0.01f);
        Assert.False(watch.spotting);
        Assert.Equal(0, intent.marks!.mesh!.TriangleCount);

        // The car under the helicopter: spotted, and the helicopter carries the chase mark.
        level.PlaceCar(heli.currentX, heli.currentY, Directions.Up);
        level.Host.Step(2);
        Assert.True(heli.playerInView);
        Assert.True(Assert.Single(intent.watched).spotting);
        // There are no enemy cars on this map, so a single exclamation's worth of triangles must
        // be the helicopter's own mark.
        Assert.Equal(BoardMarks.Exclamation(0.9f).TriangleCount, intent.marks.mesh.TriangleCount);
        var pursuit = BoardPalette.Standard.Pursuit;
        Assert.All(intent.watch.mesh.Colors, c => Assert.Equal(pursuit, c));
    }

    [Fact]
    public void From_the_whole_map_view_each_car_shows_an_arrow_to_the_side_its_lamps_signal()
    {
        using var level = PlayLevel.Start(5, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 6; c.specCount = 0; c.chopper = 0; c.car = 1; c.multiplier = 1; c.coin = 0; });
        level.Settle();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        // In the follow view the lamps can be seen on the cars, and the lamp arrows must be absent
        // both from the mesh and from the reported marks.
        Assert.Equal(0, intent.lamps!.mesh!.TriangleCount);
        Assert.All(intent.shown, m => Assert.Null(m.lampPointing));

        level.Host.Tap(Key.M);
        level.Host.Step(60);
        Assert.True(intent.lamps.mesh.TriangleCount > 0);
        foreach (var m in intent.shown)
        {
            // The expected side comes from the car's preferred turn applied to the way it faces
            // now. The grid step of that side becomes a direction on the ground, with the row step
            // as Z.
            var side = m.car.prefTurn == Directions.PreferLeft ? Directions.TurnedLeft(m.car.direction) : Directions.TurnedRight(m.car.direction);
            var (dx, dy) = Directions.Step(side);
            Assert.Equal(new Vector3(dx, 0, dy), m.lampPointing);
            Assert.Equal(LitLamps(m.car), m.lampsLit);
        }
    }

    /// <summary>
    /// Counts the lamps of both sides that have the standard palette's lit colour. A lamp field may
    /// be null, and such a lamp is skipped.
    /// </summary>
    private static int LitLamps(EnemyController car) =>
        new[] { car.Right1, car.Right2, car.Right3, car.Left1, car.Left2, car.Left3 }
            .Count(l => l != null && l.GetComponent<MeshRenderer>()!.material.color.Equals(LampPalette.Standard.LampOn));

    /// <summary>
    /// Crosses three kinds of car with three lengths of run, so that the count is seen both rising
    /// with the run and stopping at the number of lamps the kind has.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_lamp_arrow_has_one_head_per_lamp_the_car_lights_and_never_more_than_its_side_has(int kind)
    {
        using var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.multiplier = 1; });
        var car = level.AddEnemy(kind, false, 1, 6, Directions.Right);
        level.Settle();
        level.Host.Tap(Key.M);
        level.Host.Step(60);
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        for (var run = 0; run <= 2; run++)
        {
            // However far into a run the car's count stands, the arrow shows what its lamps show.
            car.moveCount = run;
            // The run length was set by hand, so the lamps have to be told to follow it before
            // they can be compared with the arrow.
            car.SetTurnSignal();
            // Back to the follow view and out again: the marks are worked out afresh.
            level.Host.Tap(Key.M);
            level.Host.Step(60);
            level.Host.Tap(Key.M);
            level.Host.Step(60);
            var marks = intent.MarksOf(car)!.Value;
            Assert.Equal(LitLamps(car), marks.lampsLit);
            // One lamp is lit at the start of a run and one more for each move, up to the car's
            // kind plus one. Kind 1 gives 1, 2 and 2 for runs of 0, 1 and 2, while kind 0 stays at
            // 1.
            Assert.Equal(Math.Min(run, kind) + 1, marks.lampsLit);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_colour_blind_palette_reaches_the_players_marks_and_the_enemies_marks(bool safe)
    {
        using var level = PlayLevel.Start(5, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 6; c.specCount = 2; c.chopper = 1; c.car = 1; c.multiplier = 1; c.coin = 0; });
        level.Settle();
        // Switched mid-level, as from the settings panel.
        level.World.Preferences.SetInt(Game.Progress.PrefKeys.ColourBlind, safe ? 1 : 0);
        // The preference is changed while the level runs, and two frames are enough for the marks
        // to take on the new colours; no restart is needed.
        level.Host.Step(2);
        var p = safe ? BoardPalette.Safe : BoardPalette.Standard;
        Assert.Equal(p.Player, level.Host.Find("Player Ring")!.GetComponent<MeshRenderer>()!.material.color);
        var arrows = level.World.FindComponentOfType<MoveArrows>()!;
        // Some marks are drawn partly see-through, so the expected colour is the palette's with
        // the mark's own alpha put in.
        Assert.Equal(p.Player.WithAlpha(0.85f), arrows.moveMarks!.color);
        Assert.All(arrows.keyTexts, t => Assert.Equal(p.Player, t.color));
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        Assert.Equal(p.Intent.WithAlpha(0.9f), intent.arrows!.material.color);
        Assert.Contains(p.Watch, intent.watch!.mesh!.Colors);
        Assert.Equal(p.Ghost, level.World.FindComponentOfType<MovePreview>()!.ghostMaterial!.color);
        if (safe)
        {
            // Nothing of the player's is near the safe siren's sky blue any more, nor any enemy mark near another.
            var marks = new[] { p.Player, p.Intent, p.Pursuit, p.Lamp, p.Watch, p.Hint, LampPalette.Safe.SirenRight, LampPalette.Safe.SirenLeft };
            // Compares each pair once by starting the inner loop after the outer index. Eight
            // colours make 28 pairs, and one pair that is too close fails the test.
            for (var i = 0; i < marks.Length; i++)
                for (var j = i + 1; j < marks.Length; j++)
                    Assert.True(Distance(marks[i], marks[j]) > 0.25f, $"{marks[i]} and {marks[j]} are alike");
        }
    }

    /// <summary>
    /// Straight-line distance between two colours by red, green and blue, leaving out alpha. Red
    /// (1, 0, 0) and (1, 0.3, 0) are 0.3 apart and would pass the limit of 0.25; with 0.2 of green
    /// they would not.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Theory]
    [InlineData("crash", true)]
    [InlineData("lose", false)]
    public void A_crash_gets_a_burst_between_the_two_cars_and_an_empty_tank_none(string mode, bool burst)
    {
        // Adds the automatic player to the game's manager object before the level starts, so it
        // makes the moves that lead to the wanted ending.
        void Drive(PlayLevel l) => l.Host.World.Find(GameManager.ObjectName)!.AddComponent<AutoPlayer>().mode = mode;
        // An empty tank on a map with no one on it; a crash among six cars.
        using var level = burst
            ? PlayLevel.Start(3, c => { c.mapX = 6; c.mapY = 8; c.bridge = 8; c.enemyCount = 6; c.specCount = 1; c.chopper = 0; c.car = 1; c.multiplier = 1; c.coin = 0; }, Drive)
            : PlayLevel.Quiet(2, l => { l.Game.maxFuel = 4; Drive(l); });
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        Assert.False(intent.crash!.gameObject.activeSelf);
        Assert.True(level.Host.StepUntil(() => level.Game.LevelOver, 6000));
        level.Host.Step(20);
        Assert.True(level.Game.Lost);
        // Tells the two losses apart by fuel. Min cuts fuel that is left down to 0, so a crash
        // must leave 0 or more, while the empty tank must end at exactly -1.
        Assert.Equal(burst ? 0 : -1, Math.Min(level.Game.fuel, 0));
        Assert.Equal(burst, intent.crash.gameObject.activeSelf);
        if (!burst) return;
        // Between our car and the car that caught it, within a sector of each.
        var at = Vector3.Transform(intent.CrashAt!.Value, level.Map.transform.WorldMatrix);
        var ours = level.Car.transform.Position;
        // The burst belongs halfway between the two cars, so it may be no further from ours than
        // half the distance to the nearest enemy. With that enemy 3 units away the limit is 1.51.
        var nearest = level.Enemies().Min(e => Vector2.Distance(new(e.transform.Position.X, e.transform.Position.Z), new(ours.X, ours.Z)));
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(ours.X, ours.Z)) <= nearest / 2 + 0.01f);
    }

    /// <summary>
    /// Pins the burst to the very middle between the two cars and shows that it is a fixed place on
    /// the map, not one that follows either car.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void The_crash_burst_stands_where_our_car_met_the_car_that_caught_it(int seed)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 6; c.mapY = 8; c.bridge = 12; c.enemyCount = 6; c.specCount = 2; c.chopper = 0; c.car = 0; c.multiplier = 1; c.coin = 0; },
            l => l.Host.World.Find(GameManager.ObjectName)!.AddComponent<AutoPlayer>().mode = "crash");
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        Assert.True(level.Host.StepUntil(() => level.Game.LevelOver, 6000));
        Assert.True(level.Game.Lost);
        // Exactly one enemy must have its stop flag set, which picks out the car that did the
        // catching without guessing by distance.
        var caught = Assert.Single(level.Enemies(), e => e.stop);
        var met = (Flat(level.Car.transform.Position) + Flat(caught.transform.Position)) / 2;
        Vector2 Burst() => Flat(Vector3.Transform(intent.CrashAt!.Value, level.Map.transform.WorldMatrix));
        // Taken in the frame in which the level is found to be over, before either car can glide
        // on and shift the middle between them.
        var first = Burst();
        Assert.True(Vector2.Distance(first, met) < 0.05f, $"burst at {first}, the cars met at {met}");
        // Our car may glide on and the others drive on: the burst stays where the two met.
        level.Host.Step(60);
        Assert.True(Vector2.Distance(first, Burst()) < 1e-4f, $"the burst moved from {first} to {Burst()}");
    }
}
