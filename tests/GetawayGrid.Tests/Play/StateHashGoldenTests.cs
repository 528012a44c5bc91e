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
        { "auto-1", 0x0A0923128AF0C404UL },
        { "auto-2", 0xFF37CDBCEA7A9F82UL },
        { "auto-3", 0x916AA9B258CAEB26UL },
        { "auto-4", 0xA5DB27D06073C1F7UL },
        { "auto-big-5", 0xF3A0E8A4AC5C34FEUL },
        { "auto-big-6", 0xB6699E23DB51D30EUL },
        { "auto-greed-7", 0x7207A00DC8EAC5FEUL },
        { "random-8", 0xC6A6CD2DDA5F5275UL },
        { "random-9", 0x5E6E560C4911B179UL },
        { "random-big-10", 0xA150750BAA84811CUL },
        { "random-big-11", 0x48D7935C6D5E554DUL },
        { "random-chopper-12", 0x5DCAB493D548088CUL },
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
        { "auto-1", 0xA2C760546FA76FF2UL },
        { "auto-2", 0xF9E2A419511F8644UL },
        { "auto-3", 0xB064C87F6FB400B9UL },
        { "auto-4", 0xBC7B83F32C63A88BUL },
        { "auto-big-5", 0xFB2DB09E10A08AC4UL },
        { "auto-big-6", 0x18F464F21EDF5D30UL },
        { "auto-greed-7", 0x20C0BCEF6DF1942DUL },
        { "random-8", 0xC4A5D1EFF4AD344BUL },
        { "random-9", 0x0AB7EACD81C85F69UL },
        { "random-big-10", 0x89C35CB22D18FC31UL },
        { "random-big-11", 0x1C67C22B43B47603UL },
        { "random-chopper-12", 0x27675392F845C140UL },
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
