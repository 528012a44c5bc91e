using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Map;

/// <summary>The carrier of the separate greed game scene; like <see cref="LevelManager"/>, one copy survives.</summary>
public sealed class GreedLevelManager : LevelParameters
{
    public int car;

    public static GameObject? instance
    {
        get => Singletons.Get(typeof(GreedLevelManager));
        set => Singletons.Set(typeof(GreedLevelManager), value);
    }

    /// <summary>The live greed carrier on "Level Select Manager", or null (see <see cref="LevelManager.Lookup"/>).</summary>
    public static GreedLevelManager? Lookup(World world)
    {
        var byName = world.Find(LevelManager.ObjectName)?.GetComponent<GreedLevelManager>();
        if (byName != null) return byName;
        var byType = world.FindComponentOfType<GreedLevelManager>();
        return byType != null && byType.gameObject.name == LevelManager.ObjectName ? byType : null;
    }

    public override void Start()
    {
        DontDestroyOnLoad(gameObject);
        var held = instance;
        if (held.IsNullOrDestroyed() || held!.IsPendingDestroy) instance = gameObject;
        else if (held != gameObject) Destroy(gameObject);
    }
}
