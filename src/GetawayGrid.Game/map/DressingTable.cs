namespace GetawayGrid.Game.Map;

/// <summary>
/// What a node of each level type is dressed with: the resource paths of its tiles and the
/// numbered templates its trees, buildings and roadblocks are drawn from. Ranges include both
/// ends; a range of one number is that number, and takes no draw.
/// </summary>
public sealed record LevelDressing(
    string Stub,
    string Centre,
    string Empty,
    (int min, int max) Trees,
    string Folder,
    (int min, int max) Buildings,
    (int min, int max) Roadblocks)
{
    public const string RoadFolder = "Sprites/Environment/road/";
    public const string TreeFolder = "Prefab/Tree/";
    public const string TunnelPath = "Prefab/Tunnel";

    public const string SchoolFolder = "Prefab/School/";
    public const string VillageFolder = "Prefab/Village/";
    public const string SuburbFolder = "Prefab/Suburb/";
    public const string TownFolder = "Prefab/Town/";
    public const string CityFolder = "Prefab/City/";

    private static readonly LevelDressing School = new(
        RoadFolder + "road5", RoadFolder + "roadCenter5", RoadFolder + "env2", (20, 20), SchoolFolder, (0, 2), (20, 20));

    private static readonly LevelDressing[] ByType =
    {
        School,
        new(RoadFolder + "road2", RoadFolder + "roadCenter2", RoadFolder + "env", (3, 3), VillageFolder, (0, 5), (20, 21)),
        new(RoadFolder + "road4", RoadFolder + "roadCenter4", RoadFolder + "env", (2, 3), SuburbFolder, (0, 5), (20, 21)),
        new(RoadFolder + "road3", RoadFolder + "roadCenter3", RoadFolder + "env", (1, 3), TownFolder, (0, 7), (20, 22)),
        new(RoadFolder + "road1", RoadFolder + "roadCenter", RoadFolder + "env", (0, 3), CityFolder, (0, 9), (20, 23)),
    };

    // A level type outside the table looks like the school, on the common ground.
    private static readonly LevelDressing Other = School with { Empty = RoadFolder + "env" };

    public static LevelDressing For(int levelType) =>
        levelType >= 0 && levelType < ByType.Length ? ByType[levelType] : Other;

    /// <summary>Every table, for registering and checking the templates behind them.</summary>
    public static IReadOnlyList<LevelDressing> All => ByType;
}
