using GetawayGrid.Engine;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The play half of the map: at the first frame it places the enemies (look-ahead twins cleared
/// against the longest route), turns the twins into enemy cars and sends up the helicopters.
/// </summary>
public sealed partial class MapManager
{
    public static readonly string[,] EnemyTemplates =
    {
        { "Prefab/EnemyBike", "Prefab/SpecBike" },
        { "Prefab/EnemyCar", "Prefab/SpecCar" },
        { "Prefab/EnemyTruck", "Prefab/SpecTruck" },
    };

    private PlayGraph? playGraph;
    private readonly List<ChopperManager> choppers = new();

    /// <summary>The sectors and roads as the turn play asks about them, built when first needed.</summary>
    public PlayGraph PlayGraph
    {
        get
        {
            if (playGraph == null || !playGraph.Describes(this)) playGraph = new PlayGraph(this);
            return playGraph;
        }
    }

    /// <summary>The helicopters this map sent up, in creation order (the order their frames run in).</summary>
    public IReadOnlyList<ChopperManager> Choppers => choppers;

    /// <summary>How many enemies the last placement settled on (the twins it kept).</summary>
    public int EnemiesPlaced { get; private set; }

    // The car's cell as the frame handlers saw it, numbered: the sectors' pursuit estimates
    // are worked out from it when read (see SectorManager.hCostEnemy).
    internal long cellNote;
    internal int cellNoteX, cellNoteY;

    public override void Update()
    {
        if (!TryGetPlayerCell(out var x, out var y)) return;
        cellNoteX = x;
        cellNoteY = y;
        cellNote++;
    }

    public override void Start()
    {
        CheckEnemyPosition();
        CreateEnemies();
        // The twins go only now that the enemy cars have been made from them.
        foreach (var twin in enemies) Destroy(twin);
        enemies.Clear();
        enemyLast = null;
        CreateChopper();
    }

    public void ResetTest()
    {
        Log.Info("reset");
        enemyStart.Clear();
        enemyCurrent = new List<GameObject>(sectors);
    }

    /// <summary>Places every twin: a random start for each, redrawn while it would meet a player driving the longest route.</summary>
    public void CheckEnemyPosition()
    {
        var stepper = GetComponent<EnemyManager>() ?? gameObject.AddComponent<EnemyManager>();
        ResetTest();
        var free = enemyCurrent!;
        var playerStart = FindSector(startSector);
        if (playerStart != null) free.Remove(playerStart);
        var budget = 3 * sectors.Count;
        var stopped = false;

        for (var i = 0; i < enemyCount; i++)
        {
            if (stopped || free.Count == 0 || enemyStart.Count >= budget)
            {
                // No start left to try for the last enemy: it goes, and no further enemy comes.
                stopped = true;
                if (enemyLast != null)
                {
                    enemies.Remove(enemyLast);
                    Destroy(enemyLast);
                    enemyLast = null;
                }
                continue;
            }

            enemyType = i % 3;
            var twinObject = World.Instantiate("Prefab/EnemyCube");
            var twin = twinObject?.GetComponent<EnemyChecker>();
            if (twinObject == null || twin == null)
            {
                if (twinObject != null) Destroy(twinObject);
                break;
            }
            enemyLast = twinObject;
            twin.type = enemyType;
            enemies.Add(twinObject);
            enemyStart.Clear();
            enemyStartHS.Clear();
            // The first start was drawn against the keys the previous enemy left; with those
            // gone there is a start to draw after all.
            if (twin.start == null) twin.Restart();
            if (twin.start == null)
            {
                stopped = true;
                continue;
            }

            var clash = true;
            while (clash)
            {
                clash = false;
                // The twins placed before this one were cleared over the whole route from their
                // own starts; run again they would clash nowhere, so only the new one is driven.
                twin.Reposition();
                for (var move = 0; move < path.Count; move++)
                {
                    if (enemyStart.Count >= budget || twin.NoUntriedStart) break;
                    stepper.OneStep(move, twin);
                    if (!stepper.overlap) continue;
                    var key = twin.start!.name + twin.startDirection;
                    enemyStart.Add(key);
                    enemyStartHS.Add(key);
                    twin.Restart();
                    clash = true;
                    break;
                }
            }
            if (twin.NoUntriedStart) stopped = true;

            free.Remove(twin.start!);
            foreach (var s in twin.GetStartNeighbour(twin.start!)) free.Remove(s);
        }
        EnemiesPlaced = enemies.Count;
    }

    /// <summary>One enemy car per twin; the last <see cref="specialEnemyCount"/> of them special (all of them when fewer were placed).</summary>
    public void CreateEnemies()
    {
        var n = enemies.Count;
        var s = Math.Clamp(specialEnemyCount, 0, n);
        for (var i = 0; i < n; i++)
        {
            var twin = enemies[i].GetComponent<EnemyChecker>();
            if (twin?.start == null) continue;
            var special = i >= n - s;
            var kind = Math.Clamp(twin.type, 0, 2);
            var car = World.Instantiate(EnemyTemplates[kind, special ? 1 : 0]);
            var ec = car?.GetComponent<EnemyController>();
            if (ec == null) continue;
            ec.start = twin.start;
            ec.startDirection = twin.startDirection;
            ec.startPrefTurn = twin.startPrefTurn;
            ec.type = twin.type;
            if (special) ec.specialType = true;
            ec.Restart();
        }
    }

    /// <summary>Helicopters on rings 1, 3, 5 and so on; a ring the map is too small for gets none, nor does any ring beyond it.</summary>
    public void CreateChopper()
    {
        for (var i = 0; i < chopperCount; i++)
        {
            var d = 2 * i + 1;
            if (!RingFlight.Fits(d, mapX, mapY))
            {
                Log.Info($"no helicopter on ring {d}: a {mapX}x{mapY} map needs at least {RingFlight.MinimumMapSize(d)} columns and rows");
                break;
            }
            var go = World.Instantiate("Prefab/Chopper");
            var cm = go?.GetComponent<ChopperManager>();
            if (cm == null) continue;
            cm.distance = d;
            choppers.Add(cm);
        }
    }
}
