/*
 * Plays the player's car in a headless game scene: which moves it offers, what a press costs, and
 * how wins, coins, keys and the route probe respond. Tests start from OpenMap, a level without
 * enemies or helicopters, and then call PlaceCar, which puts the car on a known sector and works
 * out its buttons again. PlayLevel.Press clicks and runs frames until the car has settled, while
 * Host.Click leaves the frames to the test, which is how moments in the middle of a move are
 * examined. Positions are read from the car's parent sector, since the car hangs under the sector
 * it stands on.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class PlayerCarTests
{
    // A map with every bridge left (no removals) so that each move exists where the grid allows.
    private static PlayLevel OpenMap(int car = 3, int seed = 1) => PlayLevel.Quiet(seed, l =>
    {
        // Set on the finished map before its first frame runs; the carrier below was filled
        // earlier, before the scene was loaded.
        l.Map.bridgeNo = 0;
        l.Car.type = car;
    }, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.car = car; c.multiplier = 1; });

    /// <summary>
    /// From (2, 3) facing Up, two sectors lie each way (x 0 to 4, y 1 to 5), so a button missing
    /// from a row is due to the car type and not to the edge of the grid.
    /// </summary>
    [Theory]
    [InlineData(0, "front back left right")]
    [InlineData(1, "front front2 back left right")]
    [InlineData(2, "front front2 back left left2 right right2")]
    [InlineData(3, "front front2 back back2 left left2 right right2")]
    public void Each_car_offers_the_buttons_it_has(int carType, string offered)
    {
        using var level = OpenMap(carType);
        level.PlaceCar(2, 3, Directions.Up);
        var car = level.Car;
        // Paired with Buttons() by index below, so the names must stand in the order that method
        // returns.
        var names = new[] { "front", "front2", "back", "back2", "left", "left2", "right", "right2" };
        var buttons = car.Buttons().ToArray();
        var can = names.Where((_, i) => buttons[i]!.CanClick);
        Assert.Equal(offered, string.Join(" ", can));
        // Types count from 0 and the names from 1: type 0 goes with "Car 1".
        Assert.Contains(level.World.Objects, o => o.name.StartsWith("Car " + (carType + 1)) || o.transform.Parent == car.transform);
    }

    [Fact]
    public void Both_backward_buttons_aim_behind_and_driving_back_takes_the_sector_directly_behind()
    {
        using var level = OpenMap();
        level.PlaceCar(2, 3, Directions.Up);
        var car = level.Car;
        // Up is y + 1, so behind (2, 3) lie (2, 2) and then (2, 1).
        Assert.Equal(level.Sector(2, 2), car.backSec);
        Assert.Equal(level.Sector(2, 1), car.back2Sec);

        // back2 ends one sector back, on (2, 2), although back2Sec is (2, 1), and leaves the car
        // facing the way it drove.
        Assert.True(level.Press(car.back2));
        Assert.Equal(level.Sector(2, 2), car.transform.Parent!.gameObject);
        Assert.Equal(Directions.Down, car.direction);

        // back turns the car on the spot: the sector stays, Down becomes Up, and the turn still
        // costs a tick, which makes two in all.
        Assert.True(level.Press(car.back));
        Assert.Equal(level.Sector(2, 2), car.transform.Parent!.gameObject);
        Assert.Equal(Directions.Up, car.direction);
        Assert.Equal(2, level.Game.gameTime);
    }

    [Fact]
    public void A_double_move_needs_both_bridges_in_a_straight_line()
    {
        using var level = OpenMap();
        // Removed before PlaceCar, because the buttons are worked out there from the neighbours.
        level.RemoveBridge(2, 3, 2, 4);
        level.PlaceCar(2, 3, Directions.Up);
        Assert.False(level.Car.front!.CanClick);
        Assert.False(level.Car.front2!.CanClick);

        // From here the first bridge, to (2, 3), still stands and the second, to (2, 4), is gone:
        // one step is open and two are not. The way right is untouched.
        level.PlaceCar(2, 2, Directions.Up);
        Assert.True(level.Car.front!.CanClick);
        Assert.False(level.Car.front2!.CanClick);
        Assert.True(level.Car.right2!.CanClick);
    }

    /// <summary>
    /// Worked from (2, 3) facing Up: front2 adds 2 to y, left2 takes 2 from x, right adds 1 to x,
    /// and back keeps the sector and turns only the heading.
    /// </summary>
    [Theory]
    [InlineData("front2", 2, 5, "U")]
    [InlineData("left2", 0, 3, "L")]
    [InlineData("right", 3, 3, "R")]
    [InlineData("back", 2, 3, "D")]
    public void Every_press_is_one_tick_and_one_unit_of_fuel(string button, int x, int y, string heading)
    {
        using var level = OpenMap();
        level.PlaceCar(2, 3, Directions.Up);
        // Read after placing and before pressing, so the difference is the cost of this press
        // alone.
        var fuel = level.Game.fuel;
        Assert.True(level.Press(level.Host.Get<Button>("Move " + button)));
        Assert.Equal(level.Sector(x, y), level.Car.transform.Parent!.gameObject);
        Assert.Equal(heading, level.Car.direction);
        Assert.Equal(1, level.Game.gameTime);
        Assert.Equal(fuel - 1, level.Game.fuel);
        Assert.Equal((x, y), (level.Car.currentX, level.Car.currentY));
        Assert.Contains(level.Host.Audio.Played, p => p.clip == "Move");
    }

    [Fact]
    public void The_buttons_rest_from_the_press_until_the_car_has_settled()
    {
        using var level = OpenMap();
        level.PlaceCar(2, 3, Directions.Up);
        var car = level.Car;
        var tick = level.Game.gameTime;
        // Click runs no frames, so the next click falls into the gap before the car has begun to
        // move; Press would have settled first.
        Assert.True(level.Host.Click(car.front!));
        // A second press before the car's next fixed step would use the old heading's targets.
        Assert.False(level.Host.Click(car.left!));
        // The tick counts at the click itself, before any frame, and the refused second click adds
        // none.
        Assert.Equal(tick + 1, level.Game.gameTime);
        var frames = 0;
        while (frames < 300)
        {
            level.Host.Step();
            frames++;
            var offered = car.Buttons().Any(b => b!.interactable);
            if (offered) break;
            // A frame without buttons must have a reason: the car or an enemy moving, or the car
            // still starting.
            Assert.True(car.isMoving || level.Map.enemyIsMoving || car.start);
        }
        // The buttons return once the car is close to rest, so a small remainder of the glide is
        // allowed.
        Assert.True(Vector3.Distance(car.transform.LocalPosition, PlayerController.SettledPosition) < 0.2f);
        // The upper bound also fails a run that used up all 300 frames without a button.
        Assert.InRange(frames, 10, 30);
    }

    [Fact]
    public void The_win_fires_while_the_car_glides_in_and_never_after_it_is_stopped()
    {
        using var level = OpenMap();
        var end = level.Map.FindSector(level.Map.endSector)!.GetComponent<SectorManager>()!;
        // One sector below the end and facing Up, so that front drives into the end sector.
        level.PlaceCar(end.sectorX, end.sectorY - 1, Directions.Up);
        // Clicked rather than pressed: Settle would run on past the frame in which the win fires.
        Assert.True(level.Host.Click(level.Car.front!));
        Assert.True(level.Host.StepUntil(() => level.Game.Won, 100));
        // Still short of the settled position, so the win came during the glide and not after it.
        Assert.True(Vector3.Distance(level.Car.transform.LocalPosition, PlayerController.SettledPosition) > 1e-4f);
        var held = level.Car.transform.LocalPosition;
        level.Host.Step(30);
        // Exact equality after 30 more frames: the car stays where the win caught it.
        Assert.Equal(held, level.Car.transform.LocalPosition);
        Assert.Single(level.Host.Log.Lines, l => l == "you win");
    }

    [Fact]
    public void A_coin_is_picked_up_in_its_own_sector_but_not_from_the_next()
    {
        using var level = OpenMap();
        // The coin goes two sectors ahead, so the first press stops beside it and the second lands
        // on it.
        level.PlaceCar(1, 1, Directions.Up);
        var coin = level.World.Instantiate("Prefab/Coin")!;
        coin.transform.SetParent(level.Sector(1, 3).transform, false);
        level.Press(level.Car.front);
        Assert.Equal(0, level.Game.coinGet);
        // A picked coin is moved down to y = -10 rather than destroyed, so a height above -5 means
        // it still lies on the map.
        Assert.True(coin.transform.Position.Y > -5);

        level.Press(level.Car.front);
        Assert.Equal(1, level.Game.coinGet);
        Assert.Equal(new Vector3(0, -10, 0), coin.transform.Position);
        Assert.Contains(level.Host.Audio.Played, p => p.clip == "coin");
    }

    [Fact]
    public void Keys_press_the_matching_buttons_and_only_those_that_could_be_clicked()
    {
        using var level = OpenMap(car: 1);
        level.PlaceCar(2, 3, Directions.Up);
        var host = level.Host;

        host.Tap(Key.W);
        level.Settle();
        Assert.Equal(level.Sector(2, 4), level.Car.transform.Parent!.gameObject);

        // Shift makes the Up key a double move, from y = 4 to y = 6, and stays held for the next
        // key too.
        host.Input.KeysHeld.Add(Key.LeftShift);
        host.Tap(Key.Up);
        level.Settle();
        Assert.Equal(level.Sector(2, 6), level.Car.transform.Parent!.gameObject);

        // Car 1 has no double turns: Shift+A presses a hidden button and does nothing.
        host.Tap(Key.A);
        level.Settle();
        host.Input.KeysHeld.Remove(Key.LeftShift);
        Assert.Equal(2, level.Game.gameTime);

        host.Tap(Key.Right);
        level.Settle();
        Assert.Equal(level.Sector(3, 6), level.Car.transform.Parent!.gameObject);
        Assert.Equal(Directions.Right, level.Car.direction);

        // While paused the keys rest.
        host.Tap(Key.Escape);
        host.Tap(Key.D);
        level.Settle();
        Assert.Equal(3, level.Game.gameTime);
    }

    [Fact]
    public void A_key_for_a_closed_way_flashes_its_greyed_button_and_sounds_a_refusal_but_not_between_moves_nor_after_the_end()
    {
        using var level = OpenMap(car: 1);
        // Column 0 has no sector to its left, so the left button is closed although the car type
        // has it.
        level.PlaceCar(0, 3, Directions.Up);
        level.Settle();
        var host = level.Host;
        var left = level.Car.left!;
        var rest = left.disabledColor;
        var refusal = host.Get<Game.Presentation.PadRefusal>("Move Pad");
        Assert.False(left.interactable);

        host.Tap(Key.A);
        host.Step(2);
        Assert.Same(left, refusal.Shown);
        Assert.Equal(1, Refusals());
        Assert.Equal(Game.Presentation.PadRefusal.Flash, left.disabledColor);
        Assert.Equal(0, level.Game.gameTime);
        // Sixty frames make a second here; two more let the flash end and the colour return.
        host.Step((int)(Game.Presentation.PadRefusal.Seconds * 60) + 2);
        Assert.Null(refusal.Shown);
        Assert.Equal(rest, left.disabledColor);

        // Between moves every button is off for a moment: a key then is no refusal.
        host.Tap(Key.W);
        host.Step(2);
        host.Tap(Key.D);
        host.Step(2);
        Assert.Null(refusal.Shown);
        level.Settle();
        Assert.Equal(1, level.Game.gameTime);
        Assert.Equal(1, Refusals());
        Assert.Contains(host.Audio.Played, p => p.clip == "Move");

        level.Game.GameOver();
        host.Step(2);
        host.Tap(Key.A);
        host.Step(2);
        Assert.Null(refusal.Shown);
        Assert.Equal(1, Refusals());
        // Counts over everything played since the start, so a total that stays at 1 shows that the
        // later keys added no refusal.
        int Refusals() => host.Audio.Played.Count(p => p.clip == "refused");
    }

    [Fact]
    public void The_probe_walks_the_route_one_sector_a_tick_stays_at_the_end_and_removes_enemies_it_meets()
    {
        using var level = OpenMap();
        // Keeps the car out of collisions while the game ticks around it.
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        var probe = level.Host.Get<playerCheck>(playerCheck.ObjectName);
        var route = level.Map.path;
        Assert.Equal(route[0], probe.transform.Parent!.gameObject);
        level.Tick(2);
        Assert.Equal(route[2], probe.transform.Parent!.gameObject);

        // After two ticks the probe stands on route[2], so an enemy on route[3] is in the sector
        // it enters next.
        var onRoute = route[3].GetComponent<SectorManager>()!;
        var enemy = level.AddEnemy(0, false, onRoute.sectorX, onRoute.sectorY, Directions.Up);
        enemy.stop = true;
        level.Tick(1);
        level.Host.Step(30);
        Assert.True(enemy.IsDestroyed);
        Assert.Contains("delete", level.Host.Log.Lines);

        // More ticks than the route has sectors left, so the probe has to stay on the last one.
        level.Tick(route.Count + 2);
        Assert.Equal(route[^1], probe.transform.Parent!.gameObject);
    }
}
