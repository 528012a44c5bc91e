using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Play;

/// <summary>
/// A look-ahead twin ("Prefab/EnemyCube"): an unseen copy of an enemy car that follows the same
/// patrol rule, one move each time the step driver advances it, so that the placement can see
/// whether a start would meet a player driving the longest route. It never pursues, has no
/// lamps and no glide, and reacts to no tick.
/// </summary>
public sealed class EnemyChecker : Component
{
    private static readonly string[] Headings = { Directions.Up, Directions.Down, Directions.Left, Directions.Right };
    private static readonly string[] Preferences = { Directions.PreferLeft, Directions.PreferRight };

    public int type;
    public MapManager? mapM;
    public GameObject? start;
    public GameObject? current;
    public GameObject? previous;
    public GameObject? next;
    public string prefTurn = Directions.PreferRight;
    public string startPrefTurn = Directions.PreferRight;
    public string direction = Directions.Up;
    public string startDirection = Directions.Up;
    public int moveCount;
    public IReadOnlyList<GameObject> neighbours = Array.Empty<GameObject>();
    public IReadOnlyList<string> neighboursD = Array.Empty<string>();
    public List<List<string>> bridges = new();

    private SectorNode? currentNode;

    /// <summary>The last <see cref="Restart"/> found every start of the free sectors tried already and kept its old start.</summary>
    public bool NoUntriedStart { get; private set; }

    public override void Awake() => Restart();

    /// <summary>Draws a random start that has not clashed yet (heading, preference, sector, in that order) and plans the first move.</summary>
    public void Restart()
    {
        var map = mapM ??= PlayScene.Map(World);
        if (map?.enemyCurrent == null || map.enemyCurrent.Count == 0)
        {
            NoUntriedStart = true;
            return;
        }
        var free = map.enemyCurrent;
        if (!AnyUntriedStart(map, free))
        {
            // Redrawing could never end; the start stays and the placement stops here.
            NoUntriedStart = true;
            return;
        }
        NoUntriedStart = false;
        string heading, preference;
        GameObject sector;
        do
        {
            heading = Headings[Random.Range(0, 4)];
            preference = Preferences[Random.Range(0, 2)];
            sector = free[Random.Range(0, free.Count)];
        } while (map.enemyStartHS.Contains(sector.name + heading));

        direction = startDirection = heading;
        prefTurn = startPrefTurn = preference;
        start = sector;
        current = start;
        transform.SetParent(start.transform, false);
        transform.LocalPosition = new Vector3(0, EnemyController.SettledHeight, 0);
        transform.LocalScale = Vector3.One;
        currentNode = map.PlayGraph.Node(current);
        SetNeighbours();
        NextMove(type);
    }

    private static bool AnyUntriedStart(MapManager map, List<GameObject> free)
    {
        var tried = map.enemyStartHS;
        // Fewer keys than starts: some start cannot have been tried.
        if (tried.Count < free.Count * Headings.Length) return true;
        foreach (var s in free)
            foreach (var h in Headings)
                if (!tried.Contains(s.name + h)) return true;
        return false;
    }

    /// <summary>Back onto the start, with the start heading and preference, and the first move planned again.</summary>
    public void Reposition()
    {
        direction = startDirection;
        current = start;
        prefTurn = startPrefTurn;
        moveCount = 0;
        var map = mapM ??= PlayScene.Map(World);
        currentNode = map?.PlayGraph.Node(current);
        SetNeighbours();
        NextMove(type);
    }

    public void MoveTick()
    {
        previous = current;
        current = next;
        currentNode = next == previous ? currentNode : mapM?.PlayGraph.Node(current);
        SetNeighbours();
    }

    private void SetNeighbours()
    {
        if (currentNode == null)
        {
            neighbours = Array.Empty<GameObject>();
            neighboursD = Array.Empty<string>();
            return;
        }
        neighbours = currentNode.Onward(direction);
        neighboursD = currentNode.OnwardD(direction);
        // At a dead end the only road is the one back.
        if (neighbours.Count == 0)
        {
            neighbours = currentNode.Onward("");
            neighboursD = currentNode.OnwardD("");
        }
    }

    public void NextMove(int type) => Take(PatrolRules.NextMove(type, neighboursD, ref direction, ref prefTurn, ref moveCount));

    public void StraightMove() => Take(PatrolRules.StraightMove(neighboursD, ref direction, ref prefTurn, ref moveCount));

    public void TurnMove() => Take(PatrolRules.TurnMove(neighboursD, ref direction, ref prefTurn, ref moveCount));

    private void Take(int index) => next = index >= 0 && index < neighbours.Count ? neighbours[index] : current;

    public void TurnLeft() => direction = Directions.TurnedLeft(direction);

    public void TurnRight() => direction = Directions.TurnedRight(direction);

    /// <summary>The sectors enterable from <paramref name="current"/> without reversing <paramref name="direction"/>; fills <see cref="neighboursD"/>.</summary>
    public IReadOnlyList<GameObject> GetNeighbour(GameObject current, string direction)
    {
        var map = mapM ??= PlayScene.Map(World);
        var node = map?.PlayGraph.Node(current);
        if (map != null) bridges = map.bridges;
        neighboursD = node?.OnwardD(direction) ?? Array.Empty<string>();
        return node?.Onward(direction) ?? Array.Empty<GameObject>();
    }

    /// <summary>The eight sectors around <paramref name="current"/>, diagonals included, bridges or not.</summary>
    public List<GameObject> GetStartNeighbour(GameObject current)
    {
        var result = new List<GameObject>(8);
        var map = mapM ??= PlayScene.Map(World);
        if (map == null || !Routes.SectorNames.TryParse(current.name, out var x, out var y)) return result;
        var graph = map.PlayGraph;
        foreach (var (dx, dy) in Ring)
        {
            var n = graph.At(x + dx, y + dy);
            if (n != null) result.Add(n.sector);
        }
        return result;
    }

    private static readonly (int dx, int dy)[] Ring =
    {
        (0, -1), (0, 1), (-1, 0), (1, 0), (-1, -1), (-1, 1), (1, -1), (1, 1),
    };
}
