using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Map;

/// <summary>
/// "今日迷城": one maze per calendar date, the same for every player, of one fixed size and
/// difficulty. Its seed comes from the date the host gives the world; its best is kept under the
/// date's own name, like a level of the map.
/// </summary>
public static class DailyMaze
{
    /// <summary>A number that only the date decides (no hashing that differs between runs).</summary>
    public static int SeedFor(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    public const string NamePrefix = "Daily ";

    public static string NameFor(DateOnly date) => NamePrefix + date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A results entry of a daily maze, not of a level of the map.</summary>
    public static bool IsDaily(string name) => name.StartsWith(NamePrefix, StringComparison.Ordinal);

    /// <summary>Fills the carrier with the date's level and starts it; nothing without a date.</summary>
    public static bool Start(World world, LevelManager? carrier, DateOnly? date)
    {
        if (date is not { } day || carrier == null) return false;
        Configure(carrier, NameFor(day));
        LevelDescription.StartNextFrom(world, new RandomSource.State(SeedFor(day), 0, 0));
        world.Log.Info($"daily maze: {carrier.levelName} seed {SeedFor(day)}");
        SceneNames.Load(world, SceneNames.NormalGame);
        return true;
    }

    /// <summary>
    /// A typed seed on the daily maze's size and difficulty. It keeps no best: no level of the
    /// map and no date owns it.
    /// </summary>
    public static bool PlaySeed(World world, LevelManager? carrier, RandomSource.State start)
    {
        if (carrier == null) return false;
        Configure(carrier, "");
        LevelDescription.StartNextFrom(world, start);
        SceneNames.Load(world, SceneNames.NormalGame);
        return true;
    }

    private static void Configure(LevelManager carrier, string name)
    {
        carrier.greed = false;
        carrier.mapX = 10; carrier.mapY = 12; carrier.mapType = 2; carrier.bridge = 30;
        carrier.enemyCount = 10; carrier.specCount = 2; carrier.chopper = 1; carrier.coin = 3;
        carrier.pathRank = 1; carrier.multiplier = 2; carrier.fuel = 0;
        carrier.nextLevel = "";
        carrier.levelName = name;
    }
}
