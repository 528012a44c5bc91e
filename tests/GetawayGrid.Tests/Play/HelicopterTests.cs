/*
 * Checks the helicopters that circle the map on rectangular rings and report the car when it comes
 * near. Whole levels are started with bridges and enemies at zero, so a helicopter is the only
 * thing that can spot the car, while RingFlight.Step is also called alone to pin down its turns at
 * the corners. Each ring lies a fixed distance from the map's edge, and the order in which
 * helicopters are updated matters, since they share the car's pursued flag.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class HelicopterTests
{
    [Theory]
    [InlineData(4, 8, 1, 0)]
    [InlineData(5, 5, 1, 1)]
    [InlineData(6, 8, 2, 1)]
    [InlineData(9, 9, 3, 2)]
    public void Only_rings_that_fit_the_map_get_a_helicopter(int mapX, int mapY, int asked, int flying)
    {
        using var level = PlayLevel.Start(2, c => { c.mapX = mapX; c.mapY = mapY; c.bridge = 0; c.enemyCount = 0; c.chopper = asked; c.multiplier = 1; });
        Assert.Equal(flying, level.Map.Choppers.Count);
        // The rings lie 1, 3, 5 and so on in from the edge, and one counts if it leaves at least
        // three columns and rows. On 9x9 the second spans 3 to 5 and fits, but a third would run
        // from 5 to 3. On 4x8 even the first has only columns 1 and 2.
        Assert.Equal(Enumerable.Range(0, flying).Select(i => 2 * i + 1), level.Map.Choppers.Select(c => c.distance));
    }

    /// <summary>
    /// True on the outline only: inside the rectangle that starts d sectors in from each edge, and
    /// touching at least one of its four sides.
    /// </summary>
    private static bool OnRing(int x, int y, int d, int mapX, int mapY) =>
        x >= d && x <= mapX - 1 - d && y >= d && y <= mapY - 1 - d && (x == d || x == mapX - 1 - d || y == d || y == mapY - 1 - d);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_helicopter_starts_off_the_corners_and_circles_its_ring_a_sector_a_tick(int seed)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 6; c.mapY = 6; c.bridge = 0; c.enemyCount = 0; c.chopper = 1; c.multiplier = 1; },
            l => l.Game.maxFuel = 99);
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        var h = level.Map.Choppers.Single();
        // Ring 1 of a 6x6 map runs through columns and rows 1 to 4; a start is drawn in [2, 3).
        Assert.True(h.startX == 2 || h.startY == 2, $"start {h.startX},{h.startY}");
        Assert.True(OnRing(h.currentX, h.currentY, 1, 6, 6));
        var seen = new HashSet<(int, int)> { (h.currentX, h.currentY) };
        for (var tick = 0; tick < 12; tick++)
        {
            var (x, y) = (h.currentX, h.currentY);
            level.Tick();
            // Column and row changes add up to exactly 1, so the helicopter neither waits nor cuts
            // a corner.
            Assert.Equal(1, Math.Abs(h.currentX - x) + Math.Abs(h.currentY - y));
            Assert.True(OnRing(h.currentX, h.currentY, 1, 6, 6));
            Assert.Equal(h.currentSector, h.transform.Parent!.gameObject);
            seen.Add((h.currentX, h.currentY));
        }
        // The ring is 4 by 4 and has 12 sectors on its outline. Twelve ticks end at the start
        // again, so 12 different sectors mean one full round without turning back.
        Assert.Equal(12, seen.Count);
        level.Host.Step(60);
        Assert.True(System.Numerics.Vector3.Distance(ChopperManager.HoverPosition, h.transform.LocalPosition) < 0.01f);
    }

    [Fact]
    public void Round_the_corner_the_helicopter_takes_the_next_side_and_faces_its_new_heading()
    {
        // Clockwise on the bottom row of ring 1 at x = 2: to x = 1, the corner, then north.
        int x = 2, y = 1;
        string lane = "X", move = "L";
        var yaw = RingFlight.Step(ref x, ref y, ref lane, ref move, RingFlight.Clockwise, 1, 6, 6);
        Assert.Equal((1, 1, "Y", "L", 180f), (x, y, lane, move, yaw));
        yaw = RingFlight.Step(ref x, ref y, ref lane, ref move, RingFlight.Clockwise, 1, 6, 6);
        // A yaw comes back only from the step that reaches a corner; on a straight stretch it is
        // null and the old heading stays.
        Assert.Equal((1, 2, null as float?), (x, y, yaw));

        // Anticlockwise up the right column to the top corner, then west.
        (x, y, lane, move) = (4, 3, "Y", "H");
        yaw = RingFlight.Step(ref x, ref y, ref lane, ref move, RingFlight.Anticlockwise, 1, 6, 6);
        Assert.Equal((4, 4, "X", "H", 90f), (x, y, lane, move, yaw));
    }

    [Fact]
    public void The_car_counts_as_pursued_within_one_sector_of_the_helicopter()
    {
        using var level = PlayLevel.Start(3, c => { c.mapX = 7; c.mapY = 7; c.bridge = 0; c.enemyCount = 0; c.chopper = 1; c.multiplier = 1; });
        var h = level.Map.Choppers.Single();
        var car = level.Car;
        // Distance is counted per axis, so a diagonal neighbour is still within one sector, while
        // two away on either axis is not.
        foreach (var (dx, dy, spotted) in new[] { (1, 1, true), (0, 0, true), (-1, 0, true), (2, 0, false), (1, -2, false) })
        {
            var (x, y) = (h.currentX + dx, h.currentY + dy);
            // The ring lies one sector in from the edge, so only the two far offsets can fall off
            // the 7x7 map and be skipped.
            if (x < 0 || y < 0 || x > 6 || y > 6) continue;
            level.PlaceCar(x, y, Directions.Up);
            level.Host.Step();
            Assert.Equal(spotted, car.pursued);
            Assert.Equal(spotted, h.playerInView);
        }
    }

    [Fact]
    public void With_two_helicopters_the_one_updated_last_decides()
    {
        using var level = PlayLevel.Start(5, c => { c.mapX = 9; c.mapY = 9; c.bridge = 0; c.enemyCount = 0; c.chopper = 2; c.multiplier = 1; });
        var (inner, outer) = (level.Map.Choppers[1], level.Map.Choppers[0]);
        level.PlaceCar(outer.currentX, outer.currentY, Directions.Up);
        level.Host.Step();
        Assert.True(outer.playerInView);
        // The outer helicopter is right above the car, yet the shared flag follows the inner one,
        // which is updated later and overwrites it. Changing the update order would change who is
        // pursued.
        Assert.Equal(inner.playerInView, level.Car.pursued);
    }
}
