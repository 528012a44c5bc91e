using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The enemies' placement at a level's first frame, on the map's lists: a start for each
/// look-ahead twin, cleared against the probe driving the longest route; then one enemy car per
/// twin (the last ones special) and the helicopters on their rings.
/// </summary>
public static class EnemyPlacement
{
    /// <summary>Places every twin: a random start for each, redrawn while it would meet a player driving the longest route.</summary>
    public static int Place(MapManager map)
    {
        var world = map.World;
        var stepper = map.GetComponent<EnemyManager>() ?? map.gameObject.AddComponent<EnemyManager>();
        map.ResetTest();
        var free = map.enemyCurrent!;
        var playerStart = map.FindSector(map.startSector);
        if (playerStart != null) free.Remove(playerStart);
        var budget = 3 * map.sectors.Count;
        var stopped = false;

        for (var i = 0; i < map.enemyCount; i++)
        {
            if (stopped || free.Count == 0 || map.enemyStart.Count >= budget)
            {
                // No start left to try for the last enemy: it goes, and no further enemy comes.
                stopped = true;
                if (map.enemyLast != null)
                {
                    map.enemies.Remove(map.enemyLast);
                    world.Destroy(map.enemyLast);
                    map.enemyLast = null;
                }
                continue;
            }

            map.enemyType = i % 3;
            var twinObject = world.Instantiate("Prefab/EnemyCube");
            var twin = twinObject?.GetComponent<EnemyChecker>();
            if (twinObject == null || twin == null)
            {
                if (twinObject != null) world.Destroy(twinObject);
                break;
            }
            map.enemyLast = twinObject;
            twin.type = map.enemyType;
            map.enemies.Add(twinObject);
            map.enemyStart.Clear();
            map.enemyStartHS.Clear();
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
                for (var move = 0; move < map.path.Count; move++)
                {
                    if (map.enemyStart.Count >= budget || twin.NoUntriedStart) break;
                    stepper.OneStep(move, twin);
                    if (!stepper.overlap) continue;
                    var key = twin.start!.name + twin.startDirection;
                    map.enemyStart.Add(key);
                    map.enemyStartHS.Add(key);
                    twin.Restart();
                    clash = true;
                    break;
                }
            }
            if (twin.NoUntriedStart) stopped = true;

            free.Remove(twin.start!);
            foreach (var s in twin.GetStartNeighbour(twin.start!)) free.Remove(s);
        }
        return map.enemies.Count;
    }

    /// <summary>One enemy car per twin; the last <see cref="MapManager.specialEnemyCount"/> of them special (all of them when fewer were placed).</summary>
    public static void CreateEnemies(MapManager map)
    {
        var world = map.World;
        var n = map.enemies.Count;
        var s = Math.Clamp(map.specialEnemyCount, 0, n);
        for (var i = 0; i < n; i++)
        {
            var twin = map.enemies[i].GetComponent<EnemyChecker>();
            if (twin?.start == null) continue;
            var special = i >= n - s;
            var kind = Math.Clamp(twin.type, 0, 2);
            var car = world.Instantiate(MapManager.EnemyTemplates[kind, special ? 1 : 0]);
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
    public static void CreateChoppers(MapManager map, List<ChopperManager> into)
    {
        var world = map.World;
        for (var i = 0; i < map.chopperCount; i++)
        {
            var d = 2 * i + 1;
            if (!RingFlight.Fits(d, map.mapX, map.mapY))
            {
                world.Log.Info($"no helicopter on ring {d}: a {map.mapX}x{map.mapY} map needs at least {RingFlight.MinimumMapSize(d)} columns and rows");
                break;
            }
            var go = world.Instantiate("Prefab/Chopper");
            var cm = go?.GetComponent<ChopperManager>();
            if (cm == null) continue;
            cm.distance = d;
            into.Add(cm);
        }
    }
}
