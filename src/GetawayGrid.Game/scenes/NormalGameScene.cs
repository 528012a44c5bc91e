using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// The game scene of both modes. Its objects come in two groups: the map (the generated
/// maze, the path finder, the camera and light) and the play (level controller, cars, HUD).
/// </summary>
public static partial class NormalGameScene
{
    public static void Build(World w)
    {
        PersistentObjects.Ensure(w);
        BuildMap(w);
        BuildPlay(w);
        w.GetSingleton<LevelOverride>(typeof(LevelOverride))?.Apply(w);
    }

    static partial void BuildMap(World w);

    static partial void BuildPlay(World w);
}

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

    public void Use(World w) => w.SetSingleton(typeof(LevelOverride), this);

    internal void Apply(World w)
    {
        var map = w.Find("Map")?.GetComponent<MapManager>();
        if (map != null)
        {
            map.mapX = MapX;
            map.mapY = MapY;
            if (Removals is { } r) map.bridgeNo = r;
            if (Enemies is { } e) map.enemyCount = e;
            if (Specials is { } s) map.specialEnemyCount = s;
            if (Helicopters is { } h) map.chopperCount = h;
        }
        if (Coins is { } c && w.FindComponentOfType<CoinManager>() is { } coins) coins.coin = c;
    }
}
