/*
 * Checks where the game scene gets its level from: a carrier wins over a launcher level, and a
 * launcher level over the scene's own values. Start prepares those sources and then loads the
 * scene, in that order, because the map is generated while the scene is being created. The tests
 * read the result twice, from LevelDescription.Playing and from the components that use the
 * values, so a reader that misses a source is caught. The last theory tries the launcher text's
 * parser alone.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game.Scenes;
using GetawayGrid.Tests.Play;

namespace GetawayGrid.Tests.Map;

public class LevelDescriptionTests
{
    /// <summary>
    /// Gives the carrier values that differ from the scene's own in nearly every field. Fuel and
    /// greed are left alone, so it describes a normal level unless a test sets them afterwards.
    /// </summary>
    private static void Carrier(LevelManager c)
    {
        (c.mapType, c.mapX, c.mapY, c.bridge, c.enemyCount, c.specCount, c.chopper) = (2, 7, 9, 10, 2, 1, 0);
        (c.coin, c.pathRank, c.multiplier, c.nextLevel, c.car) = (2, 2, 3, "Level 4", 1);
    }

    /// <summary>The game scene started as the launcher would, with --level and/or a carrier filled by a level button.</summary>
    private static HeadlessHost Start(string? launcherLevel, bool carrier)
    {
        var host = new HeadlessHost(PlayLevel.Content, 5);
        if (launcherLevel != null)
        {
            Assert.True(LevelOverride.TryParse(launcherLevel, out var over));
            over!.Use(host.World);
        }
        if (carrier)
        {
            var lm = host.World.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
            // The carrier's first frame has to pass before it is filled, since in that frame it
            // reads the greed quantities and would overwrite bridge and the enemy counts.
            host.Step();
            Carrier(lm);
        }
        host.Load("NormalGameScene");
        host.Step();
        return host;
    }

    /// <summary>
    /// The order is width, height, type, bridges, enemies, special enemies, choppers; the expected
    /// tuples rely on it.
    /// </summary>
    private static (int, int, int, int, int, int, int) MapValues(HeadlessHost host)
    {
        var m = host.Get<MapManager>("Map");
        return (m.mapX, m.mapY, m.levelType, m.bridgeNo, m.enemyCount, m.specialEnemyCount, m.chopperCount);
    }

    [Fact]
    public void Without_carrier_or_launcher_level_the_scene_plays_its_own_level()
    {
        using var host = Start(null, carrier: false);
        var level = LevelDescription.Playing(host.World)!;
        // Start is copied from the level under test, which takes it out of the record comparison;
        // every other property must equal the scene's.
        Assert.Equal(NormalGameScene.SceneLevel with { Start = level.Start }, level);
        Assert.Equal((6, 8, 1, 12, 4, 1, 1), MapValues(host));
        var gm = host.Get<GameManager>(GameManager.ObjectName);
        Assert.Equal((24, 1, "Level 2", 3, false), (gm.maxFuel, gm.multiplier, gm.nextLevel, gm.coins, gm.greed));
        Assert.Null(gm.LevelM);
    }

    [Fact]
    public void The_launcher_level_replaces_the_values_it_names_and_keeps_the_rest()
    {
        // After the size come bridges, enemies, special enemies, choppers and coins, so this text
        // means 40, 20, 5, 2 and 4. It names neither level type nor path rank, which stay the
        // scene's.
        using var host = Start("12x14:40:20:5:2:4", carrier: false);
        var level = LevelDescription.Playing(host.World)!;
        Assert.Equal(LevelSource.Launcher, level.Source);
        Assert.Equal((12, 14, 1, 40, 20, 5, 2), MapValues(host));
        Assert.Equal(4, host.World.FindComponentOfType<CoinManager>()!.coin);
        Assert.Equal(NormalGameScene.SceneLevel.PathRank, host.Get<Pathfinding>("Pathfinder").rank);

        using var sizeOnly = Start("9x11", carrier: false);
        Assert.Equal((9, 11, 1, 12, 4, 1, 1), MapValues(sizeOnly));
    }

    /// <summary>A bigger maze than the scene's cannot be driven on the scene's 24 units; the scene's own maze keeps them.</summary>
    [Theory]
    [InlineData("64x64:100:50:10:10:20", false)]
    [InlineData("12x14", false)]
    [InlineData("6x8:30", false)]
    [InlineData("6x8", true)]
    [InlineData("6x8:12:9:2", true)]
    public void The_launcher_level_budget_comes_from_its_longest_route_when_the_maze_changes(string text, bool sceneBudget)
    {
        using var host = Start(text, carrier: false);
        var gm = host.Get<GameManager>(GameManager.ObjectName);
        // The cast drops the fraction: a longest route of 17 sectors gives 25.5 and so 25 units. A
        // new bridge count alone, as in "6x8:30", counts as another maze, while "6x8:12:9:2"
        // repeats the scene's size and bridges and keeps its budget.
        var fromRoute = (int)(host.Get<Pathfinding>("Pathfinder").longest.Count * 1.5f);
        Assert.Equal(sceneBudget ? NormalGameScene.SceneLevel.Fuel!.Value : fromRoute, gm.maxFuel);
        Assert.Equal(gm.maxFuel, gm.fuel);
        Assert.Equal(gm.maxFuel, gm.panels!.fuelSlider!.maxValue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_carrier_reaches_every_reader_and_wins_over_the_launcher_level(bool withLauncherLevel)
    {
        // The launcher text differs from the carrier in each map value it names, so a reader that
        // still followed it would fail below.
        using var host = Start(withLauncherLevel ? "12x14:40:20:5:2:4" : null, carrier: true);
        var carrier = LevelManager.Lookup(host.World)!;
        var level = LevelDescription.Playing(host.World)!;
        Assert.Equal(LevelSource.Carrier, level.Source);
        Assert.Same(carrier, level.Carrier);

        Assert.Equal((7, 9, 2, 10, 2, 1, 0), MapValues(host));
        Assert.Same(carrier, host.Get<MapManager>("Map").LevelM);
        Assert.Equal(2, host.Get<Pathfinding>("Pathfinder").rank);
        Assert.Equal(1, host.Get<PlayerController>(PlayerController.ObjectName).type);
        Assert.Equal(2, host.World.FindComponentOfType<CoinManager>()!.coin);
        var gm = host.Get<GameManager>(GameManager.ObjectName);
        Assert.Same(carrier, gm.LevelM);
        Assert.Equal((3, "Level 4", 2, false), (gm.multiplier, gm.nextLevel, gm.coins, gm.greed));
        // A normal level's budget is half as much again as its longest route.
        Assert.Equal((int)(host.Get<Pathfinding>("Pathfinder").longest.Count * 1.5f), gm.maxFuel);
    }

    [Fact]
    public void A_greed_carrier_sets_the_budget_and_the_coin_mode()
    {
        using var host = new HeadlessHost(PlayLevel.Content, 5);
        var lm = host.World.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
        host.Step();
        // Greed and fuel are added to the normal values. The budget must then be the carrier's 37
        // and not one worked out from the longest route.
        Carrier(lm);
        (lm.greed, lm.fuel) = (true, 37);
        host.Load("NormalGameScene");
        host.Step();
        Assert.Equal(37, LevelDescription.Playing(host.World)!.Fuel);
        Assert.Equal((37, true), (host.Get<GameManager>(GameManager.ObjectName).maxFuel, host.Get<GameManager>(GameManager.ObjectName).greed));
        Assert.True(host.World.FindComponentOfType<CoinManager>()!.greedMode);
    }

    /// <summary>
    /// The cases cover a zero side, a single row, a side of 65 where 64 is accepted, a sixth number
    /// after the five known ones, a negative count and a wrong separator.
    /// </summary>
    [Theory]
    [InlineData("0x8")]
    [InlineData("1x1")]
    [InlineData("8x1")]
    [InlineData("65x8")]
    [InlineData("6x8:1:2:3:4:5:6")]
    [InlineData("6x8:-1")]
    [InlineData("6by8")]
    public void A_malformed_launcher_level_is_refused(string text) => Assert.False(LevelOverride.TryParse(text, out _));
}
