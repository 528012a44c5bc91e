using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The path probe ("Player Check"): an unseen stand-in that walks the level's longest route one
/// sector per tick, the route the enemies were placed against, and removes any enemy car it
/// touches on the way.
/// </summary>
public sealed class playerCheck : Component
{
    public const string ObjectName = "Player Check";

    public MapManager? mapM;
    public GameManager? gameM;
    /// <summary>Kept for the scene; the probe's walk does not need it.</summary>
    public Pathfinding? pathf;
    public int gameTimeBefore;
    /// <summary>Position on the route; the scene may start the probe further along it.</summary>
    public int t;

    public override void Start()
    {
        mapM ??= PlayScene.Map(World);
        gameM ??= PlayScene.Game(World);
        pathf ??= Find("Pathfinder")?.GetComponent<Pathfinding>();
        if (mapM != null && t >= 0 && t < mapM.path.Count)
        {
            transform.SetParent(mapM.path[t].transform, true);
            // Placed on its spot at once: a glide in from wherever the scene put it could cross
            // enemies that are nowhere near the route.
            transform.LocalPosition = PlayerController.SettledPosition;
        }
        transform.LocalScale = Vector3.One;
        gameTimeBefore = gameM?.gameTime ?? 0;
    }

    public override void FixedUpdate()
    {
        if (gameM == null || mapM == null) return;
        if (gameTimeBefore < gameM.gameTime)
        {
            t++;
            if (t >= 0 && t < mapM.path.Count) transform.SetParent(mapM.path[t].transform, true);
        }
        var lp = transform.LocalPosition;
        if (!MathUtil.Approximately(lp, PlayerController.SettledPosition))
            transform.LocalPosition = MathUtil.Lerp(lp, PlayerController.SettledPosition, 0.1f);
        gameTimeBefore = gameM.gameTime;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Enemy") return;
        Log.Info("delete");
        Destroy(other.gameObject);
    }
}
