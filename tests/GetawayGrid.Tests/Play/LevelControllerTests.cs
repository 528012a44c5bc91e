/*
 * Checks the rules of a whole level: the fuel budget, the end of the game, what a win pays, how a
 * greed run grows or resets, and what the panel buttons do. Tests configure a level through the
 * carrier or by changing the GameManager before its first frame, then either press the car's move
 * buttons or enter winLevel and GameOver directly. Payments and greed values are read back from
 * the inventory, which outlives the level, and GreedWins plays several levels in one host to
 * follow a run. A level ends once, so whichever result comes first stands.
 */
using GetawayGrid.Engine.Storage;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Progress;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Tests.Play;

public class LevelControllerTests
{
    /// <summary>
    /// Shared starting values for a level without enemies, helicopters or coins. Tests call it
    /// first and then overwrite what they need, since it would undo settings made earlier.
    /// </summary>
    private static void NormalCarrier(LevelManager l)
    {
        l.mapX = 6;
        l.mapY = 8;
        l.bridge = 12;
        l.enemyCount = 0;
        l.chopper = 0;
        l.multiplier = 1;
        l.nextLevel = "Level 7";
        l.coin = 0;
    }

    [Theory]
    [InlineData(7, 10)]
    [InlineData(8, 12)]
    [InlineData(9, 13)]
    public void A_normal_level_gets_one_and_a_half_fuel_per_sector_of_the_longest_route(int routeLength, int fuel)
    {
        using var level = PlayLevel.Start(3, NormalCarrier, l =>
        {
            var pathf = l.Host.Get<Pathfinding>("Pathfinder");
            // Only the length of the route counts for the budget, so one sector repeated will do.
            // Halves are dropped: 7 sectors give 10.5 and so 10, 9 give 13.5 and so 13.
            pathf.longest = Enumerable.Repeat(l.Map.sectors[0], routeLength).ToList();
        });
        Assert.Equal(fuel, level.Game.maxFuel);
        Assert.Equal(fuel, level.Game.fuel);
        Assert.Equal(fuel, level.Game.panels!.fuelSlider!.maxValue);
    }

    [Fact]
    public void Without_a_carrier_the_scene_values_stand()
    {
        using var level = PlayLevel.Quiet(3);
        // With no carrier found, the budget and the coin count stay as the scene has them, and
        // other tests rely on these figures.
        Assert.Null(level.Game.LevelM);
        Assert.Equal(24, level.Game.maxFuel);
        Assert.Equal(3, level.Game.coins);
        Assert.False(level.Game.greed);
    }

    [Fact]
    public void The_gauge_turns_yellow_then_red_and_the_move_after_the_last_unit_loses()
    {
        using var level = PlayLevel.Quiet(5, l => l.Game.maxFuel = 12);
        var gm = level.Game;
        var colours = new List<Color>();
        for (var move = 1; move <= 12; move++)
        {
            // Takes the road back if it can be clicked and the one ahead if not, as the test needs
            // twelve moves and not a route to the end.
            Assert.True(level.Press(level.Car.back!.CanClick ? level.Car.back : level.Car.front), $"press {move}");
            colours.Add(gm.panels!.fuelSlider!.fillColor);
            Assert.False(gm.LevelOver);
        }
        // Fuel 11 .. 0 after moves 1 .. 12: green down to 9, yellow 8 to 5, red from 4.
        Assert.All(colours.Take(3), c => Assert.Equal(LevelPanels.GaugeGreen, c));
        Assert.All(colours.Skip(3).Take(4), c => Assert.Equal(LevelPanels.GaugeYellow, c));
        Assert.All(colours.Skip(7), c => Assert.Equal(LevelPanels.GaugeRed, c));
        Assert.Equal(0, gm.fuel);

        // Reaching 0 is not yet a loss. The thirteenth press is still accepted and ends the level,
        // because there is no fuel to pay for it.
        Assert.True(level.Press(level.Car.back!.CanClick ? level.Car.back : level.Car.front));
        Assert.True(gm.Lost);
        Assert.False(gm.inProgress);
        Assert.Equal(13, gm.gameTime);
        level.Host.Step(30);
        // Thirty more frames must not move the clock, since a level that is over takes no further
        // ticks.
        Assert.Equal(13, gm.gameTime);
        Assert.Contains("game over", level.Host.Log.Lines);
        Assert.Contains(level.Host.Audio.Played, p => p.clip == "lose");
        Assert.True(gm.panels!.losePanel!.activeSelf);
        Assert.All(level.Car.Buttons(), b => Assert.False(b!.interactable));
        Assert.Equal(GetawayGrid.Game.Presentation.Strings.Get(null, LoseReason.OutOfFuel), gm.panels!.losePanel.transform.Find("Lose Text")!.gameObject.GetComponent<Text>()!.text);
        // An empty tank is no crash: the title says so too.
        Assert.Equal(GetawayGrid.Game.Presentation.Strings.Get(null, LoseReason.TitleOutOfFuel), gm.panels.losePanel.transform.Find("Lose Title")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Driving_to_the_end_wins_and_pays_fuel_times_multiplier_plus_the_coins()
    {
        using var level = PlayLevel.Quiet(8, l => l.Game.multiplier = 3);
        var route = level.Map.path;
        // Entry 0 is the sector the car already stands on, so the drive starts with entry 1 and
        // takes one press fewer than the route has sectors.
        for (var i = 1; i < route.Count && !level.Game.LevelOver; i++)
        {
            var s = route[i].GetComponent<SectorManager>()!;
            Assert.True(level.Press(level.ButtonToward(s.sectorX, s.sectorY)), $"step {i}");
        }
        var gm = level.Game;
        Assert.True(gm.Won);
        Assert.Contains("you win", level.Host.Log.Lines);
        Assert.Contains(level.Host.Audio.Played, p => p.clip == "Win");
        // One unit is burnt per move, so a route of 9 sectors costs 8.
        Assert.Equal(gm.maxFuel - (route.Count - 1), gm.fuel);
        Assert.Equal(gm.fuel * 3, gm.totalPoint);
        Assert.Equal(gm.coinGet * 250, gm.coinPoint);
        // The inventory starts without coins here, so its whole balance must equal the two parts
        // of the payment.
        Assert.Equal(gm.totalPoint + gm.coinPoint, level.World.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity);
        Assert.Equal(gm.fuel.ToString(), gm.panels!.fuelLeft!.text);
        Assert.Equal("3", gm.panels!.multi!.text);
        // The panel shows the win's stars: coins picked against those laid, fuel left against a third of the budget.
        var laid = gm.coins - gm.coinM!.NotLaid;
        // One star for winning, one for picking up at least as many coins as could be laid, one
        // for a third of the fuel. Multiplying by 3 avoids a rounded division: with a budget of
        // 12, 4 units left earn the star and 3 do not.
        Assert.Equal(Game.Map.LevelStars.Line(1 + (gm.coinGet >= laid ? 1 : 0) + (gm.fuel * 3 >= gm.maxFuel ? 1 : 0)), gm.panels.winStars!.text);
        Assert.Equal(1, level.World.Preferences.GetInt("Level 2"));

        // The panel slides up to its resting place.
        level.Host.Step(200);
        Assert.True(System.Numerics.Vector3.Distance(gm.panels!.winPanel!.transform.LocalPosition, gm.panels.RestOf(gm.panels.winPanel)) < 0.01f);
    }

    [Theory]
    [InlineData(false, 5, 3, 2, 515, 0)]
    [InlineData(true, 5, 3, 2, 0, 1550)]
    [InlineData(false, 7, 1, 0, 7, 0)]
    [InlineData(true, 9, 2, 4, 0, 2300)]
    public void A_win_pays_by_the_mode(bool greed, int fuelLeft, int multiplier, int coins, int normalPoints, int greedPoints)
    {
        // A normal win pays fuel times multiplier plus 250 a coin: 5 times 3 plus 2 times 250 is
        // 515. A greed win pays into its own currency and leaves the normal balance at 0.
        using var level = PlayLevel.Quiet(2, carrier: l =>
        {
            NormalCarrier(l);
            l.greed = greed;
            l.multiplier = multiplier;
            l.fuel = 40;
            l.coin = 3;
        });
        var gm = level.Game;
        // Fuel and coins are set after the start, which would otherwise put its own figures over
        // them, and before the win reads them.
        gm.fuel = fuelLeft;
        gm.coinGet = coins;
        level.World.Enter(gm.winLevel);
        Assert.Equal(normalPoints, level.World.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity);
        Assert.Equal(greedPoints, level.World.Inventory.FindCurrency(ItemCatalogue.GreedCoin)!.quantity);
        if (greed)
        {
            // The fuel left is also stored for the run, so the tank goes on into the next greed
            // level.
            Assert.Equal(fuelLeft, level.World.Inventory.FindItem(ItemCatalogue.GreedFuel)!.quantity);
            Assert.Equal((multiplier * 250).ToString(), gm.panels!.greedMulti!.text);
            Assert.Equal(GameManager.CoinBonus(coins).ToString(), gm.panels!.greedBonus!.text);
        }
        Assert.True(gm.panels!.coinPanel!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Points_at_the_limit_stay_there_after_a_win_and_in_the_saved_file(bool greed)
    {
        using var level = PlayLevel.Quiet(2, carrier: l =>
        {
            NormalCarrier(l);
            l.greed = greed;
            l.multiplier = 3;
            l.coin = 3;
        });
        var id = greed ? ItemCatalogue.GreedCoin : ItemCatalogue.Coin;
        // Ten below the largest int, so either win goes past the limit. A plain addition would
        // wrap round to a negative balance; the payment has to stop at the limit instead.
        level.World.Inventory.FindCurrency(id)!.quantity = int.MaxValue - 10;
        level.Game.fuel = 5;
        level.Game.coinGet = 2;

        level.World.Enter(level.Game.winLevel);

        Assert.Equal(int.MaxValue, level.World.Inventory.FindCurrency(id)!.quantity);
        // Loading replaces the balance in memory with the stored one, which shows that the win
        // saved the capped figure.
        level.World.Inventory.Load(new JsonLocalPersistence(new JsonStoreSerializer()));
        Assert.Equal(int.MaxValue, level.World.Inventory.FindCurrency(id)!.quantity);
    }

    [Fact]
    public void A_level_without_coins_hides_the_coin_section()
    {
        using var level = PlayLevel.Quiet(2, l => l.Game.coins = 0);
        level.World.Enter(level.Game.winLevel);
        Assert.False(level.Game.panels!.coinPanel!.activeSelf);
    }

    /// <summary>Plays <paramref name="wins"/> greed levels of map type <paramref name="type"/> and returns the carrier after each win.</summary>
    private static List<(int bridge, int enemies, int spec, int chopper)> GreedWins(int type, int wins, int greedUp, int startEnemies, int startBridge)
    {
        var seen = new List<(int, int, int, int)>();
        using var host = new HeadlessHost(PlayLevel.Content, 11);
        // The carrier is made once and lives through each scene load, so every win raises the
        // values that the win before it left there.
        var lm = host.World.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
        host.Step();
        NormalCarrier(lm);
        lm.mapX = 4;
        lm.mapY = 5;
        lm.greed = true;
        lm.mapType = type;
        lm.fuel = 50;
        lm.enemyCount = startEnemies;
        lm.bridge = startBridge;
        // A counter of 0 is left unwritten, so those runs also cover a player who has no stored
        // counter yet.
        if (greedUp > 0) host.World.Preferences.SetInt(PrefKeys.GreedUp, greedUp);
        for (var i = 0; i < wins; i++)
        {
            host.Load("NormalGameScene");
            var map = host.Get<MapManager>("Map");
            // The map's own counts are cleared between the load and the first frame. No enemy can
            // then spoil the win, while the carrier keeps the growing numbers under test.
            map.enemyCount = 0;
            map.chopperCount = 0;
            host.Step();
            var gm = host.Get<GameManager>(GameManager.ObjectName);
            host.World.Enter(gm.winLevel);
            seen.Add((lm.bridge, lm.enemyCount, lm.specCount, lm.chopper));
            var inv = host.World.Inventory;
            // The inventory has to match the carrier after each win, as the run is kept in both.
            Assert.Equal(lm.enemyCount, inv.FindItem(ItemCatalogue.GreedEnemy)!.quantity);
            Assert.Equal(lm.bridge, inv.FindItem(ItemCatalogue.GreedBridge)!.quantity);
            Assert.Equal(lm.specCount, inv.FindItem(ItemCatalogue.GreedSpec)!.quantity);
            Assert.Equal(lm.chopper, inv.FindItem(ItemCatalogue.GreedChopper)!.quantity);
        }
        // The counter goes up by one per win, even when a cap kept the win from raising anything.
        Assert.Equal(greedUp + wins, host.World.Preferences.GetInt(PrefKeys.GreedUp));
        return seen;
    }

    [Fact]
    public void Greed_wins_on_map_type_0_alternate_bridge_and_enemy_rises_up_to_their_caps()
    {
        // A new run (bridge 5, one enemy), counter at 0: +5 bridges, +1 enemy, nothing (10 is
        // above the limit 6), +1 enemy.
        var seen = GreedWins(0, 4, 0, 1, 5);
        Assert.Equal(new[] { (10, 1), (10, 2), (10, 2), (10, 3) }, seen.Select(s => (s.bridge, s.enemies)));
    }

    [Theory]
    [InlineData(1, 0, 95, 9, 105, 9)]
    [InlineData(1, 1, 95, 9, 95, 10)]
    [InlineData(1, 1, 95, 10, 95, 10)]
    [InlineData(2, 0, 201, 5, 201, 5)]
    [InlineData(3, 0, 300, 5, 330, 5)]
    [InlineData(3, 1, 300, 30, 300, 30)]
    [InlineData(4, 0, 1000, 50, 1040, 50)]
    [InlineData(4, 1, 1000, 50, 1000, 51)]
    [InlineData(7, 0, 5, 1, 5, 1)]
    public void Greed_escalation_by_map_type(int type, int greedUp, int bridge, int enemies, int bridgeAfter, int enemiesAfter)
    {
        // An even counter raises the bridges and an odd one the enemies, by one. Type 1 adds 10
        // bridges, type 3 adds 30 and type 4 adds 40, while type 2 at 201 is past its limit.
        // Enemies stop at 10 on type 1 and at 30 on type 3. Type 7 has no rule and changes
        // nothing.
        var after = GreedWins(type, 1, greedUp, enemies, bridge).Single();
        Assert.Equal((bridgeAfter, enemiesAfter), (after.bridge, after.enemies));
    }

    [Fact]
    public void From_ten_enemies_on_the_special_and_helicopter_counts_cycle_by_remainder()
    {
        // Map type 4 with the counter odd: every win adds an enemy.
        var seen = GreedWins(4, 1, 1, 9, 5).Concat(GreedWins(4, 1, 1, 10, 5)).Concat(GreedWins(4, 1, 1, 13, 5))
            .Concat(GreedWins(4, 1, 1, 14, 5)).Concat(GreedWins(4, 1, 1, 20, 5)).Concat(GreedWins(4, 1, 1, 28, 5)).Concat(GreedWins(4, 1, 1, 29, 5)).ToList();
        // Each call is a fresh run of one win, so the specials and helicopters follow from the new
        // enemy count and not from earlier wins.
        Assert.Equal(new[] { 10, 11, 14, 15, 21, 29, 30 }, seen.Select(s => s.enemies));
        // Specials are the remainder of the enemy count by 5: 11 gives 1, 14 gives 4, and 15 drops
        // back to 0.
        Assert.Equal(new[] { 0, 1, 4, 0, 1, 4, 0 }, seen.Select(s => s.spec));
        // For the last three runs the helicopters are the remainder by 10: 21 gives 1, 29 gives 9
        // and 30 gives 0.
        Assert.Equal(new[] { 1, 9, 0 }, seen.Skip(4).Select(s => s.chopper));
    }

    [Fact]
    public void A_greed_loss_resets_the_run_but_keeps_specials_and_helicopters()
    {
        using var level = PlayLevel.Quiet(4, carrier: l =>
        {
            NormalCarrier(l);
            l.greed = true;
            l.fuel = 60;
        });
        var inv = level.World.Inventory;
        // The values set here differ from those of a new run, so a reset and an untouched value
        // can be told apart.
        inv.FindItem(ItemCatalogue.GreedEnemy)!.quantity = 7;
        inv.FindItem(ItemCatalogue.GreedSpec)!.quantity = 2;
        inv.FindItem(ItemCatalogue.GreedChopper)!.quantity = 1;
        inv.FindItem(ItemCatalogue.GreedLevel3)!.quantity = 1;
        inv.FindCurrency(ItemCatalogue.GreedCoin)!.quantity = 900;
        level.World.Enter(level.Game.GameOver);
        // A new run means 50 fuel, one enemy, five bridges, no greed level and no greed coins. The
        // specials and helicopters set above must come through unchanged.
        Assert.Equal(50, inv.FindItem(ItemCatalogue.GreedFuel)!.quantity);
        Assert.Equal(1, inv.FindItem(ItemCatalogue.GreedEnemy)!.quantity);
        Assert.Equal(5, inv.FindItem(ItemCatalogue.GreedBridge)!.quantity);
        Assert.Equal(0, inv.FindItem(ItemCatalogue.GreedLevel3)!.quantity);
        Assert.Equal(0, inv.FindCurrency(ItemCatalogue.GreedCoin)!.quantity);
        Assert.Equal(2, inv.FindItem(ItemCatalogue.GreedSpec)!.quantity);
        Assert.Equal(1, inv.FindItem(ItemCatalogue.GreedChopper)!.quantity);
    }

    [Fact]
    public void A_greed_level_takes_its_fuel_from_the_run_and_keeps_its_leave_buttons_off()
    {
        using var level = PlayLevel.Quiet(4, carrier: l =>
        {
            NormalCarrier(l);
            l.greed = true;
            l.fuel = 70;
        });
        Assert.Equal(70, level.Game.maxFuel);
        // Capacity and content are separate figures: the carrier's 70 sets the size of the tank,
        // while the level starts with 50 in it.
        Assert.Equal(50, level.Game.fuel);
        var gm = level.Game;
        Assert.All(new[] { gm.panels!.restartButton, gm.panels!.returnMapButton, gm.panels!.returnMenuButton, gm.panels!.restartButton2, gm.panels!.returnMapButton2, gm.panels!.returnMenuButton2 },
            b => Assert.False(b!.interactable));
        Assert.True(gm.panels!.next!.interactable);
    }

    [Fact]
    public void A_won_greed_level_that_an_enemy_then_touches_stays_won()
    {
        using var level = PlayLevel.Quiet(6, carrier: l =>
        {
            NormalCarrier(l);
            l.greed = true;
            l.fuel = 60;
        });
        var gm = level.Game;
        // A loss would put the stored fuel back to 50, so 17 makes it plain whether the win's
        // value was overwritten.
        gm.fuel = 17;
        level.World.Enter(gm.winLevel);
        var car = level.Car;
        // Placed in the car's own sector with the colliders on, so the touch comes within the next
        // few frames, after the win.
        level.AddEnemy(1, false, car.currentX, car.currentY, Directions.Up);
        level.Host.Step(20);

        Assert.True(gm.Won);
        Assert.False(gm.Lost);
        Assert.DoesNotContain("game over", level.Host.Log.Lines);
        Assert.DoesNotContain(level.Host.Audio.Played, p => p.clip == "crash");
        Assert.False(gm.panels!.losePanel!.activeSelf);
        Assert.Equal(17, level.World.Inventory.FindItem(ItemCatalogue.GreedFuel)!.quantity);

        // Nor can a lost level be won afterwards.
        using var lost = PlayLevel.Quiet(6);
        lost.World.Enter(lost.Game.GameOver);
        // The same rule the other way round: winLevel does nothing once the level is lost, so
        // neither the flag nor the log line appears.
        lost.World.Enter(lost.Game.winLevel);
        Assert.False(lost.Game.Won);
        Assert.DoesNotContain("you win", lost.Host.Log.Lines);
    }

    [Fact]
    public void A_greed_win_without_a_carrier_changes_no_greed_values()
    {
        using var level = PlayLevel.Quiet(6, l => l.Game.greed = true);
        var inv = level.World.Inventory;
        var before = new[] { ItemCatalogue.GreedFuel, ItemCatalogue.GreedEnemy, ItemCatalogue.GreedBridge, ItemCatalogue.GreedSpec, ItemCatalogue.GreedChopper }
            .Select(id => inv.FindItem(id)!.quantity).ToArray();
        level.World.Enter(level.Game.winLevel);
        Assert.True(level.Game.Won);
        Assert.Equal(before, new[] { ItemCatalogue.GreedFuel, ItemCatalogue.GreedEnemy, ItemCatalogue.GreedBridge, ItemCatalogue.GreedSpec, ItemCatalogue.GreedChopper }
            .Select(id => inv.FindItem(id)!.quantity));
        // The flag alone does not make a run. Without a carrier the stored values stay as they
        // were, and the counter key is not even created.
        Assert.False(level.World.Preferences.HasKey(PrefKeys.GreedUp));
    }

    [Theory]
    [InlineData("Return Map Button", false, "NormalLevelSelectScene", null)]
    [InlineData("Return Menu Button", false, "StartScene", null)]
    [InlineData("Restart Button", false, "NormalGameScene", null)]
    [InlineData("Greed Map Button", true, "GreedLevelSelectScene", null)]
    public void Leave_buttons_load_their_scene_and_ask_for_an_interstitial(string button, bool greed, string scene, string? logLine)
    {
        using var level = PlayLevel.Quiet(6, l => l.Game.greed = greed);
        // A click needs a visible button. The normal ones are on the pause panel, which is opened
        // directly, while the greed map button comes up with the win.
        if (!greed) level.World.Enter(() => level.Game.panels!.pausePanel!.SetActive(true));
        else level.World.Enter(level.Game.winLevel);
        Assert.True(level.Host.Click(button));
        if (button == "Restart Button") Assert.Equal(System.Numerics.Vector3.Zero, level.Game.panels!.loadingPanel!.transform.LocalPosition);
        // The scene is only changed on the next frame, so the active scene cannot be checked right
        // after the click.
        level.Host.Step();
        Assert.Equal(scene, level.World.Scenes.ActiveScene);
        Assert.Contains("load Ins", level.Host.Log.Lines);
        if (logLine != null) Assert.Contains(logLine, level.Host.Log.Lines);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_and_resume_closes_it()
    {
        using var level = PlayLevel.Quiet(6);
        var gm = level.Game;
        Assert.False(gm.panels!.pausePanel!.activeSelf);
        level.Host.Tap(Key.Escape);
        Assert.True(gm.panels!.pausePanel.activeSelf);
        Assert.True(level.Host.Click("Resume Button"));
        Assert.False(gm.panels!.pausePanel.activeSelf);
    }

    [Fact]
    public void The_reward_pays_150_once_and_the_ad_flag_keeps_the_button_off()
    {
        using var level = PlayLevel.Quiet(6);
        var gm = level.Game;
        Assert.True(gm.panels!.rewardButton!.CanClick);
        level.Host.Click(gm.panels!.rewardButton);
        Assert.Contains("load Video", level.Host.Log.Lines);
        // The click only asks for the video. The payment comes from GetReward, which is entered by
        // hand here in place of a video that has been watched.
        level.World.Enter(gm.GetReward);
        Assert.Equal(150, level.World.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity);
        // Paying also switches the button off, which is what keeps the reward from being claimed
        // twice in one level.
        Assert.False(gm.panels!.rewardButton.CanClick);

        using var next = PlayLevel.Quiet(7);
        Assert.True(next.Game.panels!.rewardButton!.CanClick);
        next.Host.Get<GetawayGrid.Game.Ads.AdManager>("Loader").DisableButton();
        // The button follows the ad manager's flag on the next frame, and no reward has to be paid
        // for that.
        next.Host.Step();
        Assert.False(next.Game.panels!.rewardButton.CanClick);
    }

    [Fact]
    public void Hints_and_camera_help_take_turns()
    {
        using var level = PlayLevel.Quiet(6);
        var gm = level.Game;
        Assert.True(gm.panels!.cameraControlPanel!.activeSelf);
        Assert.False(gm.panels!.hintsPanel!.activeSelf);
        // The two panels exclude each other, so opening the hints has to close the camera help,
        // and the last click brings the help back.
        Assert.True(level.Host.Click("Hints Button"));
        Assert.True(gm.panels!.hintsPanel.activeSelf);
        Assert.False(gm.panels!.cameraControlPanel.activeSelf);
        Assert.True(level.Host.Click("Camera Help Button"));
        Assert.True(gm.panels!.cameraControlPanel.activeSelf);
    }
}
