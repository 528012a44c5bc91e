using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

/// <summary>
/// A real game scene in the headless host, with handles on its parts and the few moves a test
/// needs: tune the level before its first frame, press buttons, put cars where a rule shows best.
/// </summary>
public sealed class PlayLevel : IDisposable
{
    public static readonly Content Content = GameContent.Create();

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MapManager Map => Host.Get<MapManager>("Map");
    public GameManager Game => Host.Get<GameManager>(GameManager.ObjectName);
    public PlayerController Car => Host.Get<PlayerController>(PlayerController.ObjectName);

    private PlayLevel(HeadlessHost host) => Host = host;

    /// <summary>
    /// Loads "NormalGameScene" with seed <paramref name="seed"/>. <paramref name="carrier"/> (if
    /// given) fills a level carrier first; <paramref name="beforeStart"/> runs after the map is made
    /// and before any first frame. Then the first frame runs.
    /// </summary>
    public static PlayLevel Start(int seed, Action<LevelManager>? carrier = null, Action<PlayLevel>? beforeStart = null, bool autoplay = false,
        DataPaths? paths = null, bool quiet = false)
    {
        var host = new HeadlessHost(Content, seed, paths);
        if (autoplay) GameHooks.EnableAutoPlay(host.World);
        if (carrier != null)
        {
            var lm = host.World.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
            host.Step();
            carrier(lm);
        }
        host.Load("NormalGameScene");
        var level = new PlayLevel(host);
        if (quiet)
        {
            level.Map.enemyCount = 0;
            level.Map.chopperCount = 0;
        }
        beforeStart?.Invoke(level);
        host.Step();
        return level;
    }

    /// <summary>Fills a carrier as a level button of the map would ("Level 1", on to "Level 2").</summary>
    public static void MapLevel(LevelManager c, int mapX, int mapY, int type, int bridges, int enemies)
    {
        c.mapX = mapX; c.mapY = mapY; c.mapType = type; c.bridge = bridges; c.enemyCount = enemies; c.specCount = 1; c.chopper = 1;
        c.coin = 3; c.pathRank = 1; c.multiplier = 1; c.nextLevel = "Level 2"; c.levelName = "Level 1";
    }

    /// <summary>A level with nothing on the map that moves by itself: no enemies, no helicopters.</summary>
    public static PlayLevel Quiet(int seed, Action<PlayLevel>? beforeStart = null, Action<LevelManager>? carrier = null) =>
        Start(seed, carrier, beforeStart, quiet: true);

    public GameObject Sector(int x, int y) => Map.FindSector(SectorNames.Name(x, y)) ?? throw new ArgumentException($"no sector {x},{y}");

    public SectorNode Node(int x, int y) => Map.PlayGraph.Node(Sector(x, y))!;

    /// <summary>Takes away the bridge between two neighbouring sectors.</summary>
    public void RemoveBridge(int x1, int y1, int x2, int y2)
    {
        string a = SectorNames.Name(x1, y1), b = SectorNames.Name(x2, y2);
        var n = Map.bridges.RemoveAll(r => (r[1] == a && r[2] == b) || (r[1] == b && r[2] == a));
        if (n == 0) throw new ArgumentException($"no bridge between {a} and {b}");
    }

    /// <summary>Puts the car, settled, on a sector with a heading, and offers its buttons there.</summary>
    public void PlaceCar(int x, int y, string heading)
    {
        var car = Car;
        car.transform.SetParent(Sector(x, y).transform, false);
        car.transform.LocalPosition = PlayerController.SettledPosition;
        car.direction = heading;
        car.TargetDirection();
        car.transform.LocalRotation = car.rotation;
        car.currentX = x;
        car.currentY = y;
        World.Enter(() =>
        {
            car.ButtonFalse();
            car.GetNeighbour(Sector(x, y));
        });
    }

    /// <summary>Creates an enemy car from its template on a start, as the placement would.</summary>
    public EnemyController AddEnemy(int kind, bool special, int x, int y, string heading, string prefTurn = Directions.PreferRight)
    {
        return World.Enter(() =>
        {
            var go = World.Instantiate(MapManager.EnemyTemplates[kind, special ? 1 : 0])!;
            var ec = go.GetComponent<EnemyController>()!;
            ec.start = Sector(x, y);
            ec.startDirection = heading;
            ec.startPrefTurn = prefTurn;
            ec.type = kind;
            ec.specialType = special;
            ec.Restart();
            return ec;
        });
    }

    /// <summary>Advances the game by one tick without the car moving (the car's own reaction included).</summary>
    public void Tick(int ticks = 1)
    {
        for (var i = 0; i < ticks; i++)
        {
            World.Enter(Game.NextTick);
            Settle();
        }
    }

    /// <summary>Presses a button and runs frames until the car offers its buttons again (or the level ends).</summary>
    public bool Press(Button? button)
    {
        if (button == null || !Host.Click(button)) return false;
        Settle();
        return true;
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, waiting on a worker (a plan, a hint's search) by
    /// the clock rather than by a count of frames: a busy machine or a busy thread pool may keep
    /// the worker from starting for seconds, while quick frames would run out long before. Each frame
    /// leaves the worker a millisecond, as a real frame would leave it far more. False after
    /// <paramref name="timeout"/> (a minute unless told).
    /// </summary>
    public static bool StepUntilByClock(HeadlessHost host, Func<bool> done, TimeSpan? timeout = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromMinutes(1);
        while (!host.World.Enter(done))
        {
            if (clock.Elapsed > limit) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Settle(int maxFrames = 300)
    {
        var car = Car;
        var game = Game;
        Host.Step();
        Host.StepUntil(() => game.LevelOver || (!car.start && car.gameTimeBefore == game.gameTime && !car.isMoving && !Map.enemyIsMoving), maxFrames);
        Host.Step(2);
    }

    /// <summary>The button that drives the car from where it stands into the neighbouring sector (x, y).</summary>
    public Button ButtonToward(int x, int y)
    {
        var car = Car;
        var here = Map.PlayGraph.Node(car.transform.Parent!.gameObject)!;
        var (dx, dy) = (x - here.X, y - here.Y);
        var letter = (dx, dy) switch
        {
            (0, 1) => Directions.Up,
            (0, -1) => Directions.Down,
            (-1, 0) => Directions.Left,
            (1, 0) => Directions.Right,
            _ => throw new ArgumentException("not a neighbour"),
        };
        var rel = PlayerController.Relative(car.direction)!.Value;
        if (letter == rel.front) return car.front!;
        if (letter == rel.left) return car.left!;
        if (letter == rel.right) return car.right!;
        return car.back2!;
    }

    public List<EnemyController> Enemies() =>
        World.FindComponentsOfType<EnemyController>().Where(e => !e.gameObject.IsPendingDestroy).ToList();

    public void Dispose() => Host.Dispose();
}
