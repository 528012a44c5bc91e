using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Level values the launcher can put in place of the scene's own (for looking at and timing
/// big levels without a level-select screen); a level carrier, when present, still wins.
/// </summary>
public sealed record LevelOverride(int MapX, int MapY, int? Removals = null, int? Enemies = null, int? Specials = null, int? Helicopters = null, int? Coins = null)
{
    /// <summary>"COLSxROWS[:removals[:enemies[:specials[:helicopters[:coins]]]]]", e.g. "12x14:40:20:5:2:3".</summary>
    public static bool TryParse(string text, out LevelOverride? level)
    {
        level = null;
        var parts = text.Split(':');
        var size = parts[0].Split('x', 'X');
        if (size.Length != 2 || !int.TryParse(size[0], out var x) || !int.TryParse(size[1], out var y)) return false;
        if (x is < 1 or > 64 || y is < 1 or > 64 || parts.Length > 6) return false;
        var extra = new int?[5];
        for (var i = 1; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], out var v) || v < 0 || v > 10_000) return false;
            extra[i - 1] = v;
        }
        level = new LevelOverride(x, y, extra[0], extra[1], extra[2], extra[3], extra[4]);
        return true;
    }

    /// <summary>Makes this the override of every game scene the world builds from now on.</summary>
    public void Use(World w) => w.SetSingleton(typeof(LevelOverride), this);

    public static LevelOverride? For(World w) => w.GetSingleton<LevelOverride>(typeof(LevelOverride));

    /// <summary>The scene's level with the values this override names.</summary>
    public LevelDescription Over(LevelDescription sceneLevel) => sceneLevel with
    {
        MapX = MapX,
        MapY = MapY,
        Removals = Removals ?? sceneLevel.Removals,
        Enemies = Enemies ?? sceneLevel.Enemies,
        Specials = Specials ?? sceneLevel.Specials,
        Helicopters = Helicopters ?? sceneLevel.Helicopters,
        Coins = Coins ?? sceneLevel.Coins,
        Source = LevelSource.Launcher,
    };
}
