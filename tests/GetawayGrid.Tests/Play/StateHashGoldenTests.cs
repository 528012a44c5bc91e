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
        { "auto-1", 0x132848A8B6AA0D64UL },
        { "auto-2", 0x94A59E84DAA5ECBEUL },
        { "auto-3", 0xD6FD4BC7C0BD15F1UL },
        { "auto-4", 0x52964A680FE3F2B3UL },
        { "auto-big-5", 0xA54064EA5438EBFBUL },
        { "auto-big-6", 0x73EFFE21800293B3UL },
        { "auto-greed-7", 0xC4830215D455BC8CUL },
        { "random-8", 0x483B7E4384DB95FFUL },
        { "random-9", 0xB681990367F3E929UL },
        { "random-big-10", 0xB82B97AC7C56019BUL },
        { "random-big-11", 0x2A1F08E2065C7ABCUL },
        { "random-chopper-12", 0xF940A76E2459CD64UL },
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
        { "auto-1", 0xAEF18730A46FAB22UL },
        { "auto-2", 0xE636063994405BC5UL },
        { "auto-3", 0x644607E1FDF1DA49UL },
        { "auto-4", 0xF713E70F0C47F940UL },
        { "auto-big-5", 0xF57668590F2060EEUL },
        { "auto-big-6", 0xC8E6C3FF50032364UL },
        { "auto-greed-7", 0xF77ABFD4B181B7C7UL },
        { "random-8", 0x6793140368F86A9CUL },
        { "random-9", 0xBCF609E7A7811BC0UL },
        { "random-big-10", 0xE22C5F5C6382B2D6UL },
        { "random-big-11", 0xA4FC0E564C166A08UL },
        { "random-chopper-12", 0x70B713F77468A4B7UL },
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
