using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Tests.Map;

/// <summary>
/// A generated map without the rest of the game scene: "Pathfinder" and "Map" created the way
/// the scene creates them, so the map generates at creation, optionally over another search.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public World World { get; }
    public MapManager Map { get; }
    public Pathfinding Pathfinder { get; }

    /// <summary>Random draws made by generation and the longest-path computation.</summary>
    public long Draws { get; }

    public MapFixture(int seed, int mapX, int mapY, int bridgeNo, int rank = 1, IMapSearch? search = null, int? fovSetting = null, Action<MapManager>? setUp = null)
    {
        // A stored setting is written out when the world closes; give it a folder that goes with the fixture.
        if (fovSetting != null) folder = new Storage.TempFolder();
        World = new World(GameContent.Create(), new WorldOptions
        {
            Seed = seed,
            ThrowOnHandlerException = true,
            Log = new GameLog { WriteToStdErr = false },
            Paths = folder?.Paths,
        });
        if (fovSetting is { } f) World.Preferences.SetInt("FOV", f);
        MapManager? map = null;
        Pathfinding? pathfinder = null;
        World.Enter(() =>
        {
            using (World.DeferAwake())
            {
                pathfinder = World.CreateObject("Pathfinder").AddComponent<Pathfinding>();
                pathfinder.rank = rank;
                map = World.CreateObject("Map").AddComponent<MapManager>();
                map.mapX = mapX;
                map.mapY = mapY;
                map.bridgeNo = bridgeNo;
                if (search != null) map.search = search;
                setUp?.Invoke(map);
            }
        });
        Map = map!;
        Pathfinder = pathfinder!;
        Draws = World.Random.Draws;
    }

    public GameObject Sector(int x, int y) => Map.FindSector(SectorNames.Name(x, y)) ?? throw new ArgumentException($"no sector {x},{y}");

    public SectorManager Sm(int x, int y) => Sector(x, y).GetComponent<SectorManager>()!;

    /// <summary>Adds a component to a new object and runs its creation handler, as a template would.</summary>
    public T Add<T>(string name) where T : Component, new() => World.Enter(() => World.CreateObject(name).AddComponent<T>());

    public void Enter(Action a) => World.Enter(a);

    public TR Enter<TR>(Func<TR> f) => World.Enter(f);

    /// <summary>Removes the bridge between two sectors from the map's list (the searches follow).</summary>
    public void Cut(int x1, int y1, int x2, int y2)
    {
        var a = SectorNames.Name(x1, y1);
        var b = SectorNames.Name(x2, y2);
        var n = Map.bridges.RemoveAll(r => (r[1] == a && r[2] == b) || (r[1] == b && r[2] == a));
        if (n != 1) throw new ArgumentException($"no bridge between {a} and {b}");
    }

    private readonly Storage.TempFolder? folder;

    public void Dispose()
    {
        World.Dispose();
        folder?.Dispose();
    }

    /// <summary>Names of the sectors of a route.</summary>
    public static string Names(IEnumerable<GameObject> route) => string.Join(" ", route.Select(s => s.name[7..]));

    /// <summary>Fails unless the route runs from start to end over existing bridges without repeating a sector.</summary>
    public static void AssertValidRoute(MapManager map, IReadOnlyList<GameObject> route, string start, string end)
    {
        Assert.NotEmpty(route);
        Assert.Equal(start, route[0].name);
        Assert.Equal(end, route[^1].name);
        Assert.Equal(route.Count, route.Distinct().Count());
        for (var i = 1; i < route.Count; i++)
        {
            string a = route[i - 1].name, b = route[i].name;
            Assert.True(map.bridges.Any(r => (r[1] == a && r[2] == b) || (r[1] == b && r[2] == a)), $"no bridge between {a} and {b}");
        }
    }
}
