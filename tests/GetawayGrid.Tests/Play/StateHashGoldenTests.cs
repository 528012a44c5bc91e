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
        { "auto-1", 0x603849227E7A524FUL },
        { "auto-2", 0xC6C663A7476761A8UL },
        { "auto-3", 0x389FB90DD1BF6941UL },
        { "auto-4", 0x9323BE2EC2386969UL },
        { "auto-big-5", 0xD22E21AB3E459871UL },
        { "auto-big-6", 0x170D453C3208E12FUL },
        { "auto-greed-7", 0xF8949BF92342717CUL },
        { "random-8", 0x8FA7CBBC152CA84EUL },
        { "random-9", 0xB7890A9F07F4B0DCUL },
        { "random-big-10", 0x1F5790A86414744FUL },
        { "random-big-11", 0xEA1B57353F97CB2EUL },
        { "random-chopper-12", 0xC1A1DC7A1462F580UL },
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
        { "auto-1", 0xF747AEE65D6EDD87UL },
        { "auto-2", 0x10963E0378006261UL },
        { "auto-3", 0xE5CDDD8FC73F9379UL },
        { "auto-4", 0x37F365505BFB3DDEUL },
        { "auto-big-5", 0x4E9069C0881508B7UL },
        { "auto-big-6", 0x7B709D778529C075UL },
        { "auto-greed-7", 0x9C01A3516FB123B5UL },
        { "random-8", 0xCD334092AFA37C6EUL },
        { "random-9", 0x1290C6269F50275AUL },
        { "random-big-10", 0x88CDF66731F695E8UL },
        { "random-big-11", 0x5B685CDBF7162E06UL },
        { "random-chopper-12", 0xEE89ACE850FD632CUL },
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
