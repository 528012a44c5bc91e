using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Play;

/// <summary>
/// Takes every enemy car of the map through its fixed step, one car after another in the order
/// they were made: one handler for them all rather than one each, so a step walks the cars
/// themselves and not the loop's roll of handlers. The map gets one with its first car; the cars
/// are the last of the fixed-step handlers to be made, so the step order stays as it was.
/// </summary>
public sealed class EnemyFleet : Component
{
    public MapManager? mapM;

    private EnemyController[] cars = [];
    private GameManager? gameM;
    private int carsVersion = -1;

    public override void FixedUpdate()
    {
        var map = mapM;
        if (map == null) return;
        if (carsVersion != map.CarsVersion)
        {
            carsVersion = map.CarsVersion;
            cars = [.. map.Cars];
        }
        // The map's cars follow the game's clock; without a game there is nothing to follow.
        if (gameM == null || gameM.IsDestroyed) gameM = PlayScene.Game(World);
        if (gameM == null) return;
        var now = gameM.gameTime;
        var turns = World.Turns;
        var guarded = World.CatchesHandlerFailures;
        // The map says whether the car stepped last is moving (the player waits on it): set
        // once, after the last car, rather than by each in turn.
        bool? moving = null;
        foreach (var car in cars)
        {
            // As the loop would call a handler of the car's own: once it has started, while it lives.
            if (!car.Started || !car.IsLive) continue;
            if (!guarded)
            {
                moving = car.Step(now, turns);
                continue;
            }
            try { moving = car.Step(now, turns); }
            catch (Exception e) { World.ReportHandlerFailure(car, nameof(FixedUpdate), e); }
        }
        if (moving is { } last) map.enemyIsMoving = last;
    }
}
