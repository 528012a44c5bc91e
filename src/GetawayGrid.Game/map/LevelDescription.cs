using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>Where a level's description came from.</summary>
public enum LevelSource
{
    /// <summary>The game scene's own level (started straight from the launcher).</summary>
    Scene,
    /// <summary>The launcher's --level in place of some of the scene's values.</summary>
    Launcher,
    /// <summary>The level carrier that a level button filled.</summary>
    Carrier,
}

/// <summary>
/// Everything that makes one level: worked out once when the game scene is built and handed to
/// every component that needs a part of it, so no reader looks the level up on its own.
/// <see cref="Fuel"/> null means the budget comes from the longest route at the first frame
/// (a normal level from a carrier); otherwise it is the budget.
/// </summary>
public sealed record LevelDescription(
    int MapX,
    int MapY,
    int LevelType,
    int Removals,
    int Enemies,
    int Specials,
    int Helicopters,
    int Coins,
    int PathRank,
    int Multiplier,
    int? Fuel,
    string NextLevel,
    int Car,
    bool Greed)
{
    public LevelSource Source { get; init; } = LevelSource.Scene;

    /// <summary>Name of the level button that chose the level ("Level 7", "Greed 2"); "" for the scene's own.</summary>
    public string Name { get; init; } = "";

    /// <summary>
    /// Where the random source stood as the level began to be made: putting it back there and
    /// building the scene again gives the same maze, enemies, helicopters and coins.
    /// </summary>
    public RandomSource.State Start { get; init; }

    /// <summary>The start as the player sees it: the seed, and where in its draws the level began when not at the first.</summary>
    public string SeedCode => Start is { Draws: 0, Samples: 0 } ? Start.Seed.ToString() : $"{Start.Seed}-{Start.Samples}-{Start.Draws}";

    /// <summary>The carrier the level came from: a greed win writes the run's new difficulty back to it.</summary>
    public LevelManager? Carrier { get; init; }

    /// <summary>The carrier's values, all of them: a level button sets every one it means to.</summary>
    public static LevelDescription FromCarrier(LevelManager c) =>
        new(c.mapX, c.mapY, c.mapType, c.bridge, c.enemyCount, c.specCount, c.chopper, c.coin, c.pathRank,
            c.multiplier, c.greed ? c.fuel : null, c.nextLevel, c.car, c.greed)
        {
            Source = LevelSource.Carrier,
            Carrier = c,
            Name = c.levelName,
        };

    /// <summary>
    /// The level to play: the live carrier's when there is one, else the launcher's override over
    /// <paramref name="sceneLevel"/>, else <paramref name="sceneLevel"/> itself. The result is
    /// also remembered as the level being played (<see cref="Playing"/>).
    /// </summary>
    public static LevelDescription Resolve(World world, LevelDescription sceneLevel)
    {
        LevelDescription level;
        if (LevelManager.Lookup(world) is { } carrier) level = FromCarrier(carrier);
        else if (LevelOverride.For(world) is { } launcher) level = launcher.Over(sceneLevel);
        else level = sceneLevel;
        if (world.GetSingleton<PendingStart>(typeof(PendingStart)) is { } pending)
        {
            world.SetSingleton(typeof(PendingStart), null);
            world.Random.Restore(pending.State);
        }
        level = level with { Start = world.Random.Snapshot };
        // Levels of the map with the same grid would otherwise draw the same maze from the same
        // start (every level a seeded run opens first, or "30/77" and "31/77"): each makes its
        // maze from a stream of its own. The stream follows from the start and the level's
        // number alone, so the level's code still plays exactly this maze again.
        if (MazeCode.Number(level.Name) is { } number) world.Random.Reseed(StreamSeed(level.Start, number));
        world.SetSingleton(typeof(LevelDescription), level);
        return level;
    }

    /// <summary>The seed of the stream level <paramref name="number"/> of the map makes its maze from, when it begins at <paramref name="start"/>.</summary>
    public static int StreamSeed(RandomSource.State start, int number)
    {
        // SplitMix64's finaliser over the three values: nearby seeds and numbers land far apart.
        var z = unchecked((ulong)(uint)start.Seed * 0x9E3779B97F4A7C15UL ^ (ulong)start.Samples * 0xBF58476D1CE4E5B9UL ^ (ulong)number * 0x94D049BB133111EBUL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return unchecked((int)(uint)z);
    }

    /// <summary>The next game scene built makes its level from <paramref name="start"/> instead of from where the random source stands.</summary>
    public static void StartNextFrom(World world, RandomSource.State start) =>
        world.SetSingleton(typeof(PendingStart), new PendingStart(start));

    private sealed record PendingStart(RandomSource.State State);

    /// <summary>The level the game scene was last built with, or null before any.</summary>
    public static LevelDescription? Playing(World world) => world.GetSingleton<LevelDescription>(typeof(LevelDescription));
}
