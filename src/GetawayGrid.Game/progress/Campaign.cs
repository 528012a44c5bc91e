using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// One level button of the normal campaign: the parameters the button hands to the level
/// carrier, and where it stands on the level map. <see cref="Button"/> is the button's scene
/// object name and so its lock key; <see cref="NextLevel"/> names the button a win opens.
/// <see cref="Region"/> is 1 for the levels open from the start and 2 to 4 for the regions
/// behind the unlocks "level2" to "level4".
/// </summary>
public sealed record CampaignLevel(
    string Button,
    int Number,
    int Region,
    int MapType,
    int MapX,
    int MapY,
    int Bridge,
    int EnemyCount,
    int SpecCount,
    int Chopper,
    int Coin,
    int PathRank,
    int Multiplier,
    string NextLevel)
{
    /// <summary>Sets a level button up to hand this level to the carrier.</summary>
    public void Configure(LevelSelect button)
    {
        GreedButton.SetGrid(button, MapType, MapX, MapY, Coin, PathRank, Multiplier);
        (button.bridge, button.enemyCount, button.specCount, button.chopper) = (Bridge, EnemyCount, SpecCount, Chopper);
        button.nextLevel = NextLevel;
        button.greed = false;
    }
}

/// <summary>One greed button: the level type it plays at the run's current difficulty.</summary>
public sealed record GreedButton(string Button, int Region, int MapType, int MapX, int MapY, int Coin, int PathRank, int Multiplier)
{
    /// <summary>Sets a level button up as this greed button: the run brings the difficulty and the fuel.</summary>
    public void Configure(LevelSelect button)
    {
        SetGrid(button, MapType, MapX, MapY, Coin, PathRank, Multiplier);
        button.greed = true;
    }

    /// <summary>What every button sets, greed or not: the grid, its theme, coins, path rank and multiplier.</summary>
    internal static void SetGrid(LevelSelect b, int mapType, int mapX, int mapY, int coin, int pathRank, int multiplier) =>
        (b.mapType, b.mapX, b.mapY, b.coin, b.pathRank, b.multiplier) = (mapType, mapX, mapY, coin, pathRank, multiplier);
}

/// <summary>
/// The campaign and the greed buttons as plain data. The level-select screens build their
/// buttons from these tables; nothing else decides which levels exist.
/// </summary>
public static class Campaign
{
    // Ten levels per type, each a step up from the one before; a new type opens on the last
    // type's hardest grid with a higher multiplier. docs/campaign.md has the measured economy;
    // `bench campaign` measures it again after a change.
    public static readonly IReadOnlyList<CampaignLevel> Levels =
    [
        new("Level 1", 1, 1, 0, 3, 4, 2, 0, 0, 0, 1, 1, 1, "Level 2"),
        new("Level 2", 2, 1, 0, 3, 4, 3, 0, 0, 0, 1, 1, 1, "Level 3"),
        new("Level 3", 3, 1, 0, 3, 4, 4, 1, 0, 0, 1, 1, 1, "Level 4"),
        new("Level 4", 4, 1, 0, 4, 5, 4, 1, 0, 0, 1, 1, 1, "Level 5"),
        new("Level 5", 5, 1, 0, 4, 5, 5, 1, 0, 0, 1, 1, 1, "Level 6"),
        new("Level 6", 6, 1, 0, 4, 5, 6, 2, 1, 0, 2, 1, 1, "Level 7"),
        new("Level 7", 7, 1, 0, 4, 5, 7, 2, 1, 0, 2, 1, 1, "Level 8"),
        new("Level 8", 8, 1, 0, 5, 6, 7, 2, 1, 0, 2, 1, 1, "Level 9"),
        new("Level 9", 9, 1, 0, 5, 6, 8, 3, 1, 0, 2, 1, 1, "Level 10"),
        new("Level 10", 10, 1, 0, 5, 6, 9, 3, 1, 0, 2, 1, 1, "Level 11"),
        new("Level 11", 11, 1, 1, 5, 6, 9, 3, 1, 0, 2, 1, 2, "Level 12"),
        new("Level 12", 12, 1, 1, 5, 6, 10, 3, 1, 0, 2, 1, 2, "Level 13"),
        new("Level 13", 13, 1, 1, 5, 6, 11, 3, 1, 0, 2, 1, 2, "Level 14"),
        new("Level 14", 14, 1, 1, 5, 7, 11, 4, 1, 0, 2, 1, 2, "Level 15"),
        new("Level 15", 15, 1, 1, 5, 7, 12, 4, 1, 0, 2, 1, 2, "Level 16"),
        new("Level 16", 16, 1, 1, 6, 7, 13, 4, 1, 1, 2, 1, 2, "Level 17"),
        new("Level 17", 17, 1, 1, 6, 7, 14, 4, 1, 1, 2, 1, 2, "Level 18"),
        new("Level 18", 18, 1, 1, 6, 8, 14, 5, 1, 1, 2, 1, 2, "Level 19"),
        new("Level 19", 19, 1, 1, 6, 8, 15, 5, 1, 1, 2, 1, 2, "Level 20"),
        new("Level 20", 20, 1, 1, 6, 9, 16, 5, 1, 1, 2, 1, 2, "Level 21"),
        new("Level 21", 21, 2, 2, 7, 8, 17, 5, 1, 1, 2, 1, 3, "Level 22"),
        new("Level 22", 22, 2, 2, 7, 8, 18, 5, 1, 1, 2, 1, 3, "Level 23"),
        new("Level 23", 23, 2, 2, 7, 8, 19, 6, 1, 1, 2, 1, 3, "Level 24"),
        new("Level 24", 24, 2, 2, 7, 9, 20, 6, 1, 1, 2, 1, 3, "Level 25"),
        new("Level 25", 25, 2, 2, 7, 9, 21, 6, 1, 1, 2, 1, 3, "Level 26"),
        new("Level 26", 26, 2, 2, 8, 9, 22, 7, 2, 1, 3, 1, 3, "Level 27"),
        new("Level 27", 27, 2, 2, 8, 9, 23, 7, 2, 1, 3, 1, 3, "Level 28"),
        new("Level 28", 28, 2, 2, 8, 10, 24, 7, 2, 1, 3, 1, 3, "Level 29"),
        new("Level 29", 29, 2, 2, 8, 10, 25, 8, 2, 1, 3, 1, 3, "Level 30"),
        new("Level 30", 30, 2, 2, 8, 10, 26, 8, 2, 1, 3, 1, 3, "Level 31"),
        new("Level 31", 31, 3, 3, 8, 10, 26, 8, 2, 1, 3, 1, 4, "Level 32"),
        new("Level 32", 32, 3, 3, 8, 10, 27, 8, 2, 1, 3, 1, 4, "Level 33"),
        new("Level 33", 33, 3, 3, 8, 10, 28, 9, 2, 1, 3, 1, 4, "Level 34"),
        new("Level 34", 34, 3, 3, 8, 10, 29, 9, 2, 1, 3, 1, 4, "Level 35"),
        new("Level 35", 35, 3, 3, 8, 10, 30, 10, 2, 1, 3, 1, 4, "Level 36"),
        new("Level 36", 36, 3, 3, 9, 11, 32, 10, 3, 1, 3, 1, 4, "Level 37"),
        new("Level 37", 37, 3, 3, 9, 11, 33, 11, 3, 1, 3, 1, 4, "Level 38"),
        new("Level 38", 38, 3, 3, 9, 11, 34, 11, 3, 1, 3, 1, 4, "Level 39"),
        new("Level 39", 39, 3, 3, 9, 11, 35, 12, 3, 1, 3, 1, 4, "Level 40"),
        new("Level 40", 40, 3, 3, 9, 11, 36, 12, 3, 1, 3, 1, 4, "Level 41"),
        new("Level 41", 41, 4, 4, 9, 11, 36, 12, 3, 1, 3, 1, 5, "Level 42"),
        new("Level 42", 42, 4, 4, 9, 11, 39, 13, 3, 1, 3, 1, 5, "Level 43"),
        new("Level 43", 43, 4, 4, 10, 12, 41, 14, 3, 1, 3, 1, 5, "Level 44"),
        new("Level 44", 44, 4, 4, 10, 12, 44, 15, 3, 1, 3, 1, 5, "Level 45"),
        new("Level 45", 45, 4, 4, 10, 12, 47, 16, 3, 1, 3, 1, 5, "Level 46"),
        new("Level 46", 46, 4, 4, 11, 13, 49, 16, 4, 2, 4, 1, 5, "Level 47"),
        new("Level 47", 47, 4, 4, 11, 13, 52, 17, 4, 2, 4, 1, 5, "Level 48"),
        new("Level 48", 48, 4, 4, 11, 13, 55, 18, 4, 2, 4, 1, 5, "Level 49"),
        new("Level 49", 49, 4, 4, 12, 14, 57, 19, 4, 2, 4, 1, 5, "Level 50"),
        new("Level 50", 50, 4, 4, 12, 14, 60, 20, 4, 2, 4, 1, 5, ""),
    ];

    /// <summary>Whether a player of this world may start the level: it is the first or has been opened, and its region is bought.</summary>
    public static bool IsOpen(Engine.World w, CampaignLevel l) =>
        (l.Number == 1 || w.Preferences.GetInt(l.Button) == 1)
        && (l.Region == 1 || (w.Inventory.FindItem("level" + l.Region)?.quantity ?? 0) != 0);

    /// <summary>The level type of the furthest level open, where a player going on with the campaign plays next.</summary>
    public static int NextLevelType(Engine.World w) => (Levels.LastOrDefault(l => IsOpen(w, l)) ?? Levels[0]).MapType;

    public static readonly IReadOnlyList<GreedButton> GreedButtons =
    [
        // The run's difficulty grows on each type up to its own cap, so later types get room for
        // it; the fuel is the run's, so the grids stay small enough to cross on a 50-unit tank.
        new("Greed 0", 1, 0, 5, 6, 3, 1, 1),
        new("Greed 1", 1, 1, 6, 8, 3, 1, 1),
        new("Greed 2", 2, 2, 7, 9, 3, 1, 2),
        new("Greed 3", 3, 3, 8, 10, 3, 1, 3),
        new("Greed 4", 4, 4, 9, 12, 3, 1, 4),
    ];
}

/// <summary>
/// What one shop asks: four cars (the first is owned from the start) and three unlocks, and in
/// the greed shop what a refuel costs and how much fuel it gives.
/// </summary>
public sealed record ShopPrices(int Car1, int Car2, int Car3, int Car4, int Level2, int Level3, int Level4, int Refuel = 0, int RefuelFuel = 0);

/// <summary>The shops' prices, set from the points a well-played win pays on each region.</summary>
public static class Prices
{
    // A player who drives by the coins earns an unlock in about six wins of the region before it
    // and a car in about ten (docs/campaign.md has the figures).
    public static readonly ShopPrices Normal = new(0, 2000, 4000, 6000, 1200, 2000, 3000);

    // Greed coins come back as they are picked up and the bonus grows with the square of a
    // level's coins, so a run pays far more per level than the campaign; a loss takes the points
    // and the unlocks, so each unlock is reached within one run, about five wins apart; the cars
    // stay and cost a few runs' worth (docs/campaign.md has the measured runs).
    public static readonly ShopPrices Greed = new(0, 20000, 40000, 70000, 10000, 15000, 20000, Refuel: 200, RefuelFuel: 10);
}
