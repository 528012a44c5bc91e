/*
 * Walks through the game by its buttons, as a player would, and checks what a win, a loss and a
 * restart leave behind. The long test wins three levels through WinNextLevel, spends points in the
 * shop, then opens a second Screens on the same data folder to see what was stored. The two
 * shorter tests drive a single PlayLevel to its end and look at the log or the end panels.
 */
using GetawayGrid.Game.Map;
using GetawayGrid.Tests.Play;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

public class CampaignWalkTests
{
    /// <summary>Menu, map, the highest open level, a win, back to the map: as a player goes round.</summary>
    private static void WinNextLevel(Screens s, CampaignLevel level)
    {
        // The map must already be showing. Checking the button first separates a level that was
        // not unlocked from one that was lost.
        Assert.True(s.Button(level.Button).interactable, level.Button + " should be open");
        s.Press(level.Button);
        s.WaitFor(SceneNames.NormalGame);
        var gm = s.PlayOut();
        Assert.True(gm.Won, level.Button + " was lost");
        var lines = s.Host.Log.Lines;
        Assert.Contains(lines, l => l.StartsWith($"level start: {level.Button} {level.MapX}x{level.MapY} theme {level.MapType} seed "));
        // The space after the fuel matters: without it, a fuel of 1 would also match a logged 12.
        Assert.Contains(lines, l => l.StartsWith($"level won: {level.Button} fuel {gm.fuel} "));
        Assert.Contains($"第 {level.Number} 关", s.Get<GetawayGrid.Engine.Text>("Level Badge Text").text);
        s.Press("Return Map Button 2");
        s.WaitFor(SceneNames.NormalLevelSelect);
    }

    [Fact]
    public void A_fresh_player_wins_level_after_level_and_a_restart_keeps_progress_car_and_unlocks()
    {
        var levels = Campaign.Levels.Where(l => l.Region == 1).Take(3).ToList();
        using var s = new Screens(seed: 11).Open(SceneNames.Loader);
        s.WaitFor(SceneNames.Start);
        s.Press("Normal Button");
        s.WaitFor(SceneNames.NormalLevelSelect);
        // Starts at 1 because the first level is open to a fresh player.
        for (var i = 1; i < levels.Count; i++) Assert.False(s.Button(levels[i].Button).interactable);

        var points = 0;
        foreach (var level in levels)
        {
            WinNextLevel(s, level);
            // A win unlocks by storing 1 under the next level's button name, the same kind of key
            // that is set by hand further down.
            Assert.Equal(1, s.World.Preferences.GetInt(level.NextLevel));
            var now = s.Shop<InventoryManager>().Points;
            Assert.True(now > points, "a win pays points");
            points = now;
        }

        // Spend them in the shop: the unlock of the next region and a car to drive.
        s.SetItem(ItemCatalogue.Coin, Prices.Normal.Level2 + Prices.Normal.Car2);
        s.Press("Unlock level2 Button");
        s.Press("Purchase Button");
        s.ToShop();
        s.Press("Car 2 Buy");
        s.Press("Purchase Button");
        s.Host.Step();
        s.Press("Car 2 Choose");
        // Region 2 lies many levels on: its first key stands in for the win of the level before it.
        var behind = Campaign.Levels.First(l => l.Region == 2);
        s.World.Preferences.SetInt(behind.Button, 1);
        s.Host.Step();

        // The first session is still undisposed here, so whatever this one reads must have reached
        // the folder during play and not on closing.
        using var again = new Screens(s.DataDir).Open(SceneNames.Loader);
        again.WaitFor(SceneNames.Start);
        again.Press("Normal Button");
        again.WaitFor(SceneNames.NormalLevelSelect);
        again.Host.Step();
        foreach (var level in levels) Assert.True(again.Button(level.Button).interactable, level.Button);
        var bm = again.Get<ButtonManager>(behind.Button);
        // The level's own key and the region's purchase are both in place, so the key reads as
        // open and the button can be pressed.
        Assert.Equal((true, true), (bm.KeyOpen, again.Button(behind.Button).interactable));
        Assert.Equal((1, 1, 0), (again.Item(ItemCatalogue.Level2), again.Item(ItemCatalogue.Car2), again.Item(ItemCatalogue.Coin)));
        // The stored car counts from 0, so 1 means car 2.
        Assert.Equal(1, LevelManager.Lookup(again.World)!.car);
        Assert.False(again.Shop<InventoryManager>().car2Choose!.interactable, "car 2 is the one driven");
    }

    [Fact]
    public void A_lost_level_says_why_in_the_log()
    {
        // Ticks pass without a move being made, so the level ends when the fuel runs out, which is
        // why the expected line says fuel 0.
        using var level = PlayLevel.Quiet(4);
        while (!level.Game.LevelOver) level.World.Enter(level.Game.NextTick);
        Assert.Contains("level lost: scene fuel fuel 0 ticks " + level.Game.gameTime, level.Host.Log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_end_panel_that_slides_in_is_switched_on(bool greed)
    {
        using var level = PlayLevel.Quiet(4, l => l.Game.greed = greed);
        var panels = level.Game.panels!;
        // Parked below the screen, a panel left on would show in a tall window.
        Assert.False(panels.winPanel!.activeSelf || panels.greedWinPanel!.activeSelf || panels.losePanel!.activeSelf);
        level.World.Enter(level.Game.winLevel);
        // Comparing both panels at once shows that the right one came on and the other stayed off.
        Assert.Equal((!greed, greed), (panels.winPanel.activeSelf, panels.greedWinPanel.activeSelf));
    }
}
