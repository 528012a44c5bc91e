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
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(11)]
    public void Each_enemy_arrow_points_at_the_sector_the_car_then_drives_into(int seed)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 6; c.specCount = 2; c.chopper = 0; c.car = 1; c.multiplier = 1; c.coin = 0; });
        // The car sits still while the enemies tick round it, so nothing can end the level early.
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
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
                var (arrow, mark) = intent.shown[car];
                Assert.Equal(car.specialType && car.inPursuit, mark.activeSelf);
                var from = car.transform.Parent!.LocalPosition;
                Vector3? pointing = arrow.activeSelf ? Vector3.Transform(Vector3.UnitZ, arrow.transform.LocalRotation) : null;
                if (pointing != null)
                    Assert.Equal(EnemyIntent.Reach, Vector2.Distance(new(from.X, from.Z), new(arrow.transform.LocalPosition.X, arrow.transform.LocalPosition.Z)), 0.01f);
                before.Add((car, from, pointing));
            }
            level.Tick();
            foreach (var (car, from, pointing) in before)
            {
                var moved = car.transform.Parent!.LocalPosition - from;
                moved.Y = 0;
                if (pointing == null)
                {
                    Assert.True(moved.Length() < 0.01f, $"tick {tick}: a car with no arrow moved {moved}");
                    continue;
                }
                Assert.True(Vector3.Dot(Vector3.Normalize(moved), pointing.Value) > 0.99f, $"tick {tick}: arrow {pointing}, drove {moved}");
                checkedMoves++;
            }
        }
        Assert.True(checkedMoves >= 30, $"only {checkedMoves} moves seen");
    }

    [Fact]
    public void A_car_that_starts_a_chase_is_marked_and_the_player_told_once()
    {
        var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.multiplier = 1; });
        using var _ = level;
        level.Car.GetComponent<BoxCollider>()!.enabled = false;
        level.Host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
        level.PlaceCar(2, 1, Directions.Up);
        var chaser = level.AddEnemy(2, true, 2, 6, Directions.Down);
        var patrol = level.AddEnemy(1, false, 4, 6, Directions.Down);
        level.PlaceCar(2, 1, Directions.Up);
        level.Host.Step();
        Assert.Null(level.World.FindComponentOfType<Notice>());

        level.Tick();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        Assert.True(chaser.inPursuit);
        Assert.True(intent.shown[chaser].mark.activeSelf);
        Assert.False(intent.shown[patrol].mark.activeSelf);
        Assert.True(intent.shown[chaser].mark.transform.Position.Y > chaser.transform.Position.Y);
        var notice = level.World.FindComponentOfType<Notice>()!;
        Assert.Equal(Strings.Get(level.World, "hud.spotted"), notice.label!.text);

        // The chase goes on: the alert is not raised again while it lasts.
        level.Host.Step((int)(Notice.Seconds * 60) + 10);
        Assert.False(notice.gameObject.activeSelf);
        level.Tick();
        Assert.True(chaser.inPursuit);
        Assert.False(notice.gameObject.activeSelf);
    }

    [Fact]
    public void A_decided_level_raises_no_alert_and_shows_no_plans()
    {
        using var level = PlayLevel.Start(5, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 6; c.specCount = 2; c.chopper = 0; c.car = 1; c.multiplier = 1; c.coin = 0; });
        level.Settle();
        var intent = level.World.FindComponentOfType<EnemyIntent>()!;
        Assert.Contains(intent.shown.Values, m => m.arrow.activeSelf);
        level.World.Enter(level.Game.GameOver);
        level.Car.pursued = true;
        level.Host.Step(3);
        Assert.Null(level.World.FindComponentOfType<Notice>());
        Assert.DoesNotContain(intent.shown.Values, m => m.arrow.activeSelf || m.mark.activeSelf);
    }
}
