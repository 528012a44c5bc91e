using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The placement's step driver on "Map": it checks every look-ahead twin against a player
/// imagined on the longest route and then moves each twin on by one move.
/// </summary>
public sealed class EnemyManager : Component
{
    public MapManager? mapM;
    /// <summary>The last step found a clash.</summary>
    public bool overlap;

    private readonly List<EnemyChecker> twins = new();

    /// <summary>
    /// The twins have made <paramref name="move"/> moves and the imagined player stands on entry
    /// <paramref name="move"/> of the route, having come from the entry before. A clash is a twin
    /// in the player's sector, or a twin that has just come out of the sector the player entered
    /// and gone into the one the player left (a head-on pass). Then every twin moves on.
    /// </summary>
    public void OneStep(int move)
    {
        var map = mapM ??= GetComponent<MapManager>() ?? PlayScene.Map(World);
        overlap = false;
        if (map == null) return;
        var path = map.path;
        twins.Clear();
        foreach (var e in map.enemies)
        {
            var c = e.GetComponent<EnemyChecker>();
            if (c != null) twins.Add(c);
        }

        Step(path, move, twins);
    }

    /// <summary>
    /// <see cref="OneStep(int)"/> for one twin alone. The placement uses it for the twin being
    /// placed: every twin placed before it was cleared over the whole route from the same start,
    /// and twins do not react to each other, so only the new one can clash.
    /// </summary>
    public void OneStep(int move, EnemyChecker twin)
    {
        var map = mapM ??= GetComponent<MapManager>() ?? PlayScene.Map(World);
        overlap = false;
        if (map == null) return;
        twins.Clear();
        twins.Add(twin);
        Step(map.path, move, twins);
    }

    private void Step(List<GameObject> path, int move, List<EnemyChecker> movers)
    {
        var here = move >= 0 && move < path.Count ? path[move] : null;
        var before = move >= 1 && move - 1 < path.Count ? path[move - 1] : null;
        foreach (var twin in movers)
        {
            if (twin.current == null) continue;
            if (twin.current == here || (before != null && twin.current == before && twin.previous == here))
                overlap = true;
        }

        foreach (var twin in movers)
        {
            twin.MoveTick();
            twin.NextMove(twin.type);
        }
    }
}
