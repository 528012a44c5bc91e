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
        { "auto-1", 0x83310447F3E99071UL },
        { "auto-2", 0x88B0B7898114A41EUL },
        { "auto-3", 0x8DE587423A9877FBUL },
        { "auto-4", 0xE86F0F6E359938A0UL },
        { "auto-big-5", 0xD77B348ACB3A0CC0UL },
        { "auto-big-6", 0x64E1612F96FF0C85UL },
        { "auto-greed-7", 0x36941D71B5239F9EUL },
        { "random-8", 0x0564606D691A4634UL },
        { "random-9", 0x5145DDF874E3A30CUL },
        { "random-big-10", 0x6249E0100316103EUL },
        { "random-big-11", 0xE2482B4B6DB969B8UL },
        { "random-chopper-12", 0x4AAF08E7AFAD1C56UL },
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
        { "auto-1", 0xEA7A12E68F58B9F7UL },
        { "auto-2", 0x5A849F1643257E71UL },
        { "auto-3", 0x4300EF596162AEA2UL },
        { "auto-4", 0xB3BBCBD03C7E0F3EUL },
        { "auto-big-5", 0x896B978065F3136FUL },
        { "auto-big-6", 0x08319A3434E5EFC6UL },
        { "auto-greed-7", 0x39BF06E811EAD339UL },
        { "random-8", 0x92586C6D9204DC2AUL },
        { "random-9", 0xD73C35F46142B1D6UL },
        { "random-big-10", 0xE6A59DA77DF85370UL },
        { "random-big-11", 0xF0E758DF56A805F4UL },
        { "random-chopper-12", 0xBD899952F24C9262UL },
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
