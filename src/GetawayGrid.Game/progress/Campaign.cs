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
    string NextLevel);

/// <summary>One greed button: the level type it plays at the run's current difficulty.</summary>
public sealed record GreedButton(string Button, int Region, int MapType, int MapX, int MapY, int Coin, int PathRank, int Multiplier);

/// <summary>
/// The campaign and the greed buttons as plain data. The level-select screens build their
/// buttons from these tables; nothing else decides which levels exist.
/// </summary>
public static class Campaign
{
    // Placeholder rows until the campaign is tuned: same shape as the final table.
    public static readonly IReadOnlyList<CampaignLevel> Levels =
    [
        new("Level 1", 1, 1, 0, 3, 4, 2, 1, 0, 0, 1, 1, 1, "Level 2"),
        new("Level 2", 2, 1, 0, 4, 5, 4, 2, 0, 0, 1, 1, 1, "Level 3"),
        new("Level 3", 3, 1, 0, 4, 6, 5, 2, 1, 0, 2, 1, 2, "Level 4"),
        new("Level 4", 4, 2, 1, 5, 6, 7, 3, 1, 0, 2, 1, 2, "Level 5"),
        new("Level 5", 5, 3, 2, 6, 7, 9, 4, 1, 1, 2, 1, 3, "Level 6"),
        new("Level 6", 6, 4, 3, 6, 8, 12, 5, 2, 1, 3, 1, 3, ""),
    ];

    public static readonly IReadOnlyList<GreedButton> GreedButtons =
    [
        new("Greed 0", 1, 0, 5, 6, 2, 1, 1),
        new("Greed 1", 1, 1, 6, 7, 2, 1, 1),
        new("Greed 2", 2, 2, 6, 8, 3, 1, 2),
        new("Greed 3", 3, 3, 7, 8, 3, 1, 2),
        new("Greed 4", 4, 4, 8, 9, 3, 1, 3),
    ];
}

/// <summary>What one shop asks: four cars (the first is owned from the start) and three unlocks.</summary>
public sealed record ShopPrices(int Car1, int Car2, int Car3, int Car4, int Level2, int Level3, int Level4);

/// <summary>The shops' prices, set from the points a well-played win pays on each region.</summary>
public static class Prices
{
    // Placeholder values until the economy is measured.
    public static readonly ShopPrices Normal = new(0, 1500, 4000, 9000, 1000, 3000, 6000);
    public static readonly ShopPrices Greed = new(0, 1500, 4000, 9000, 1000, 3000, 6000);
}
