using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

/// <summary>
/// Seeded games whose per-frame state hashes were recorded from a known-good build. A change
/// meant to keep play as it is (a restructuring, a speed-up) must leave every value alone; a
/// change meant to alter play records new values here and says why in its commit.
/// </summary>
public class StateHashGoldenTests
{
    private const int Frames = 600;

    public static TheoryData<string, ulong> Games => new()
    {
        { "auto-1", 0xFB19186906936251UL },
        { "auto-2", 0xFD6BF3B20043E0E4UL },
        { "auto-3", 0xF36DDCBB46296C4DUL },
        { "auto-4", 0x5724AE5E9771981FUL },
        { "auto-big-5", 0x99CDC42745807D9EUL },
        { "auto-big-6", 0x2C9992E0356CE633UL },
        { "auto-greed-7", 0x068EA2F263E66A38UL },
        { "random-8", 0x2E6EA27C875EDA98UL },
        { "random-9", 0xCF6843B11FE36FF0UL },
        { "random-big-10", 0x028AB52C83B38DCEUL },
        { "random-big-11", 0x2C37C61C5BD16545UL },
        { "random-chopper-12", 0xDF6AF12FC89EDBD4UL },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_seeded_game_plays_frame_for_frame_as_recorded(string game, ulong golden)
    {
        var hash = StateHash.Chain(Run(game));
        Assert.True(golden == hash, $"{game}: recorded 0x{golden:X16}UL, now 0x{hash:X16}UL");
    }

    /// <summary>
    /// The same games seen as the rules see them (no placements to the bit, no siren flashing):
    /// recorded before glides snapped at their ends, so a change to how cars ease into place
    /// that keeps these proves every sector, heading, lamp, tick and press frame for frame the same.
    /// </summary>
    public static TheoryData<string, ulong> Rules => new()
    {
        { "auto-1", 0x7B20A24B374948C3UL },
        { "auto-2", 0xAAA3DD91BE5F6137UL },
        { "auto-3", 0x4D4A8F680FB9AD36UL },
        { "auto-4", 0x3C780B14CC53DAD6UL },
        { "auto-big-5", 0x43D30462F62B08EFUL },
        { "auto-big-6", 0x1E62C14E76FD4816UL },
        { "auto-greed-7", 0x12312C7F78ECA9FEUL },
        { "random-8", 0x69D033E499594A2DUL },
        { "random-9", 0x35A3CDC2C0DADE5AUL },
        { "random-big-10", 0xBFA4035E790A768DUL },
        { "random-big-11", 0x9955B50A8C6D08D2UL },
        { "random-chopper-12", 0x108B3430B8801919UL },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_seeded_game_follows_the_rules_frame_for_frame_as_recorded(string game, ulong golden)
    {
        var hash = StateHash.Chain(Run(game, of: StateHash.OfRules));
        Assert.True(golden == hash, $"{game}: recorded 0x{golden:X16}UL, now 0x{hash:X16}UL");
    }

    [Fact]
    public void The_hash_sees_a_single_changed_cost()
    {
        using var level = PlayLevel.Start(1);
        var before = StateHash.Of(level.World);
        Assert.Equal(before, StateHash.Of(level.World));
        level.Sector(0, 0).GetComponent<SectorManager>()!.gCost += 1;
        Assert.NotEqual(before, StateHash.Of(level.World));
    }

    /// <summary>The per-frame hashes of one named game: "auto" games let the computer drive, "random" ones press a seeded random button whenever the car waits.</summary>
    public static List<ulong> Run(string game, Action<PlayLevel>? after = null, Func<World, ulong>? of = null)
    {
        var seed = int.Parse(game[(game.LastIndexOf('-') + 1)..]);
        Action<LevelManager>? carrier = null;
        if (game.Contains("big")) carrier = c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 5; c.specCount = 1; c.chopper = 0; c.car = 3; c.multiplier = 2; c.coin = 2; c.nextLevel = "Level9"; };
        if (game.Contains("chopper")) carrier = c => { c.mapX = 7; c.mapY = 9; c.bridge = 14; c.enemyCount = 3; c.specCount = 1; c.chopper = 2; c.car = 1; c.multiplier = 1; c.coin = 1; };
        if (game.Contains("greed")) carrier = c => { c.greed = true; c.mapType = 1; c.mapX = 7; c.mapY = 9; c.fuel = 40; c.car = 2; c.multiplier = 3; c.coin = 1; };
        var auto = game.StartsWith("auto");
        using var level = PlayLevel.Start(seed, carrier, autoplay: auto);
        if (auto)
        {
            var played = StateHash.Play(level.Host, Frames, of: of);
            after?.Invoke(level);
            return played;
        }

        var presses = new Random(seed);
        var car = level.Car;
        var gm = level.Game;
        var hashes = StateHash.Play(level.Host, Frames, _ =>
        {
            if (gm.LevelOver || car.stop || car.start || car.gameTimeBefore != gm.gameTime || car.isMoving) return;
            var offered = new[] { car.front, car.left, car.right, car.back, car.front2, car.left2, car.right2, car.back2 }
                .Where(b => b is { CanClick: true }).ToList();
            if (offered.Count > 0) level.Host.Click(offered[presses.Next(offered.Count)]!);
        }, of);
        after?.Invoke(level);
        return hashes;
    }
}
