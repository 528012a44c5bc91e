using GetawayGrid.Engine;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Play;

/// <summary>
/// A diagnostic for placement: where the first enemy stands, against the longest route. Kept
/// for a developer to call by hand; no scene carries it and nothing calls <see cref="Test"/>.
/// </summary>
public sealed class EnemyPosition : Component
{
    /// <summary>Logs the first enemy's sector once per route entry, and "No!!" where it lies on that entry.</summary>
    public void Test()
    {
        var enemies = World.FindGameObjectsWithTag(EnemyController.Tag);
        var route = Find("Pathfinder")?.GetComponent<Pathfinding>()?.longest;
        if (enemies.Count == 0 || route == null) return;
        var first = enemies[0];
        for (var i = 0; i < route.Count; i++)
        {
            var sector = first.transform.Parent?.gameObject;
            Log.Info(sector?.name ?? "");
            if (sector == route[i]) Log.Info("No!!");
        }
    }
}
