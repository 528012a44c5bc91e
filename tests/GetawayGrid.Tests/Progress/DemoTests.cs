/*
 * Runs the self-playing demo in two ways. The first test starts the program through Launcher with
 * command-line options and judges it by its exit code, its log and the preferences it saved. The
 * second runs the demo inside the test on a HeadlessHost, with a purse filled beforehand, to
 * follow its purchases.
 */
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Progress;
using GetawayGrid.Tests.Window;

namespace GetawayGrid.Tests.Progress;

public class DemoTests
{
    [Fact]
    public void The_headless_demo_goes_through_the_menus_and_wins_level_after_level_from_a_fresh_folder()
    {
        var dir = Launcher.TempDir();
        try
        {
            // Well inside the 60,000 frames the demo is allowed for five levels.
            var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "3", "--frames", "15000", "--data-dir", dir);
            Assert.True(exit == 0, err);
            var lines = File.ReadAllLines(Path.Combine(dir, "getaway-grid.log"));
            // Losses are collected too, so a lost level takes one of the five places and breaks
            // the comparison.
            var ends = lines.Where(l => l.StartsWith("level won: ") || l.StartsWith("level lost: ")).Take(5).ToList();
            // Keeps the first four words, which suits button names of two words: "level won: Level
            // 1 fuel 9" becomes "level won: Level 1".
            Assert.Equal(Campaign.Levels.Take(5).Select(l => "level won: " + l.Button), ends.Select(e => string.Join(' ', e.Split(' ').Take(4))));

            var scenes = lines.Where(l => l.StartsWith("scene: ")).Select(l => l["scene: ".Length..]).Take(4);
            Assert.Equal([SceneNames.Loader, SceneNames.Start, SceneNames.NormalLevelSelect, SceneNames.NormalGame], scenes);

            using var again = new HeadlessHost(Screens.Content, 1, new DataPaths(dir));
            foreach (var l in Campaign.Levels.Take(5)) Assert.Equal(1, again.World.Preferences.GetInt(l.NextLevel));
        }
        finally
        {
            // A folder that is still in use is left behind, so that cleaning up does not fail the
            // test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void With_the_points_for_them_the_demo_buys_the_unlocks_in_order_then_a_car_and_drives_it()
    {
        var dir = Directory.CreateTempSubdirectory("gg-demo-").FullName;
        try
        {
            using var host = new HeadlessHost(Screens.Content, 4, new DataPaths(dir));
            var w = host.World;
            GameHooks.EnableDemo(w, paced: false);
            var store = Stores.SetUp(w);
            // Pays for three unlocks and one car with 7 left over; finding exactly 7 afterwards
            // shows that nothing was charged twice or bought besides.
            w.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity = Prices.Normal.Level2 + Prices.Normal.Level3 + Prices.Normal.Level4 + Prices.Normal.Car2 + 7;
            w.Inventory.Save(store);

            host.Load(SceneNames.Loader);
            // The pattern is false while there is no game object, so the menus can be stepped
            // through without a null check.
            Assert.True(host.StepUntil(() => PlayScene.Game(w) is { inProgress: true }, 3000), "no level started; scene " + w.Scenes.ActiveScene);
            int Has(string id) => w.Inventory.FindItem(id)!.quantity;
            Assert.Equal((1, 1, 1, 1, 0), (Has("level2"), Has("level3"), Has("level4"), Has("car2"), Has("car3")));
            Assert.Equal(7, w.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity);
            // Cars count from 0, so 1 is car 2, both as stored and on the player in the scene.
            Assert.Equal(1, w.Preferences.GetInt(PrefKeys.PlayerCar));
            Assert.Equal(1, PlayScene.Player(w)!.type);
            Assert.Equal(Campaign.Levels[0].Button, PlayScene.Game(w)!.LevelName);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
