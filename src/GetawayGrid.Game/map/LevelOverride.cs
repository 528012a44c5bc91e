using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Level values the launcher can put in place of the scene's own (for looking at and timing
/// big levels without a level-select screen); a level carrier, when present, still wins.
/// </summary>
public sealed record LevelOverride(int MapX, int MapY, int? Removals = null, int? Enemies = null, int? Specials = null, int? Helicopters = null, int? Coins = null)
{
    public const string Form = "COLSxROWS[:removals[:enemies[:specials[:helicopters[:coins]]]]], e.g. 12x14:40:20:5:2:3";
    /// <summary>
    /// The smallest side: one row would put the start in the exit's row (a 1x1 level is won
    /// before the first move), and one column leaves a corridor with no turn to choose.
    /// </summary>
    public const int MinSide = 2;
    public const int MaxSide = 64;
    public const int MaxCount = 10_000;

    private static readonly string[] CountNames = ["road links to remove", "enemy cars", "police cars", "helicopters", "coins"];

    /// <summary>Level type (map theme) in place of the scene's.</summary>
    public int? LevelType { get; init; }

    /// <summary>"COLSxROWS[:removals[:enemies[:specials[:helicopters[:coins]]]]]", e.g. "12x14:40:20:5:2:3".</summary>
    public static bool TryParse(string text, out LevelOverride? level) => Parse(text, out level) is null;

    /// <summary>
    /// Why <paramref name="text"/> is no level (a wrong form, or which value lies outside its
    /// range, and the range), or null when it is one.
    /// </summary>
    public static string? Parse(string text, out LevelOverride? level)
    {
        level = null;
        var parts = text.Split(':');
        var size = parts[0].Split('x', 'X');
        if (size.Length != 2 || !int.TryParse(size[0], out var x) || !int.TryParse(size[1], out var y) || parts.Length > 6)
            return $"\"{text}\" is not {Form}";
        foreach (var (value, name) in new[] { (x, "column"), (y, "row") })
            if (value < MinSide || value > MaxSide)
                return $"\"{text}\" has {value} {name}{(value == 1 ? "" : "s")}; columns and rows go from {MinSide} to {MaxSide}";
        var extra = new int?[5];
        for (var i = 1; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], out var v)) return $"\"{text}\" is not {Form}";
            if (v is < 0 or > MaxCount) return $"\"{text}\" has {v} {CountNames[i - 1]}; each count goes from 0 to {MaxCount}";
            extra[i - 1] = v;
        }
        level = new LevelOverride(x, y, extra[0], extra[1], extra[2], extra[3], extra[4]);
        return null;
    }

    /// <summary>Makes this the override of every game scene the world builds from now on.</summary>
    public void Use(World w) => w.SetSingleton(typeof(LevelOverride), this);

    public static LevelOverride? For(World w) => w.GetSingleton<LevelOverride>(typeof(LevelOverride));

    /// <summary>
    /// The scene's level with the values this override names. The scene's fixed budget only fits
    /// the scene's own maze; once the size or the removals change, the budget comes from the
    /// longest route at the first frame, as a campaign level's does.
    /// </summary>
    public LevelDescription Over(LevelDescription sceneLevel) => sceneLevel with
    {
        Fuel = SameMaze(sceneLevel) ? sceneLevel.Fuel : null,
        MapX = MapX,
        MapY = MapY,
        LevelType = LevelType ?? sceneLevel.LevelType,
        Removals = Removals ?? sceneLevel.Removals,
        Enemies = Enemies ?? sceneLevel.Enemies,
        Specials = Specials ?? sceneLevel.Specials,
        Helicopters = Helicopters ?? sceneLevel.Helicopters,
        Coins = Coins ?? sceneLevel.Coins,
        Source = LevelSource.Launcher,
    };

    private bool SameMaze(LevelDescription sceneLevel) =>
        MapX == sceneLevel.MapX && MapY == sceneLevel.MapY && (Removals ?? sceneLevel.Removals) == sceneLevel.Removals;
}
