using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

/// <summary>Contacts with the real colliders and the real glides: the car presses a button while an enemy makes a planned move.</summary>
public class ContactTests
{
    private static PlayLevel Open()
    {
        var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.car = 3; c.multiplier = 1; });
        level.Host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
        level.PlaceCar(2, 3, Directions.Up);
        return level;
    }

    /// <summary>An enemy on (x, y) whose next move goes into (tx, ty); a negative target keeps it frozen where it is.</summary>
    private static EnemyController Enemy(PlayLevel level, int x, int y, int tx, int ty)
    {
        var e = level.AddEnemy(1, false, x, y, Directions.Up);
        if (tx < 0)
        {
            e.stop = true;
            return e;
        }
        var letter = (tx - x, ty - y) switch { (0, 1) => "U", (0, -1) => "D", (-1, 0) => "L", _ => "R" };
        e.next = level.Sector(tx, ty);
        e.direction = letter;
        e.TargetDirection();
        e.transform.LocalRotation = e.rotation;
        return e;
    }

    [Theory]
    [InlineData("front", 3, 4, 2, 4, true)]   // both end in one sector
    [InlineData("front", 2, 4, 2, 3, true)]   // head-on between two sectors
    [InlineData("front2", 2, 5, 2, 4, true)]  // head-on in the middle of a double move
    [InlineData("front", 2, 4, 2, 5, false)]  // the enemy drives on ahead of the car
    [InlineData("front", 2, 2, 2, 3, false)]  // the enemy follows the car
    [InlineData("front", 3, 3, 3, 4, false)]  // side by side, one lane over
    [InlineData("back", 3, 3, -1, -1, false)] // a sector apart, both standing
    [InlineData("right", 4, 3, 4, 4, false)]  // the enemy leaves the row just ahead of the car
    public void Cars_touch_in_one_sector_and_head_on_but_never_from_a_sector_apart(string button, int x, int y, int tx, int ty, bool touches)
    {
        using var level = Open();
        Enemy(level, x, y, tx, ty);
        level.Host.Step();
        Assert.True(level.Press(level.Host.Get<Button>("Move " + button)));
        level.Host.Step(30);
        Assert.Equal(touches, level.Game.Lost);
    }

    [Fact]
    public void Enemies_stacked_in_a_sector_touch_the_car_that_enters_it()
    {
        using var level = Open();
        var a = Enemy(level, 2, 4, -1, -1);
        var b = Enemy(level, 2, 4, -1, -1);
        level.Host.Step(30);
        Assert.True(b.transform.LocalPosition.Y > a.transform.LocalPosition.Y - 1);
        level.Press(level.Car.front);
        Assert.True(level.Game.Lost);
        Assert.Single(level.Host.Log.Lines, l => l == "game over");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.8f)]
    public void A_car_round_the_corner_of_an_enemy_touches_only_when_the_boxes_reach_across(float width)
    {
        // The enemy turns out of the sector the car drives into; a sector apart before and after.
        using var level = Open();
        var enemy = Enemy(level, 2, 4, 3, 4);
        foreach (var box in new[] { level.Car.GetComponent<BoxCollider>()!, enemy.GetComponent<BoxCollider>()! })
            box.size = new Vector3(width, EnemyTemplates.ColliderSize.Y, width);
        level.Host.Step();
        level.Press(level.Car.front);
        level.Host.Step(30);
        Assert.Equal(Solver.CrossingsTouch(width, width), level.Game.Lost);
    }
}
